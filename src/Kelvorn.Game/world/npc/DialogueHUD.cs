/*
 * Holds the box's parts for DialogueManager, which slides it, writes its labels and fills its
 * buttons; the methods here handle the face image. A running face animation keeps calling SetIcon
 * until StopAnimatedFaceset or Clear stops it.
 */
using System.Collections;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.World.Npc;

/// <summary>The parts of the dialogue box: its slide, face, name, text, vertical buttons and option row.</summary>
public class DialogueHUD : Behaviour
{
    public MovementTween? animationTween;
    public List<DialogueButton> dialogueButtons = new();
    public Label? dialogue_text;
    public Label? name_text;
    public Image? icon_image;
    public RectTransform? horizontalScrollContent;

    private Routine? _faceAnimation;

    public void SetIcon(Sprite? sprite)
    {
        if (icon_image == null) return;
        icon_image.Sprite = sprite;
        // Clear leaves the image at alpha 0, so without this the next face would stay invisible.
        icon_image.Color = Color.White;
    }

    public void Clear()
    {
        // Stopped first, or the next frame would call SetIcon and bring the face back.
        StopAnimatedFaceset();
        if (icon_image == null) return;
        icon_image.Color = Color.White with { A = 0 };
        icon_image.Sprite = null;
    }

    /// <summary>Cycles the frames, each shown <paramref name="frameRate"/> seconds, until stopped; nothing when one runs already.</summary>
    public void PlayAnimatedFaceset(float frameRate, IReadOnlyList<Sprite> frames)
    {
        if (_faceAnimation is { IsRunning: true } || frames.Count == 0) return;
        _faceAnimation = StartRoutine(Animate(frameRate, frames));
    }

    public void StopAnimatedFaceset()
    {
        _faceAnimation?.Stop();
        _faceAnimation = null;
    }

    private IEnumerator Animate(float frameRate, IReadOnlyList<Sprite> frames)
    {
        // Wraps by remainder: three frames give 0, 1, 2, 0. The caller has already turned away an
        // empty list, for which frames[0] would fail.
        for (int i = 0; ; i = (i + 1) % frames.Count)
        {
            SetIcon(frames[i]);
            yield return Wait.Seconds(frameRate);
        }
    }
}
