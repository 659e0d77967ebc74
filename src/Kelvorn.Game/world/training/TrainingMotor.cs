/*
 * Runs one training round from opening to closing. Open builds the panel on first use,
 * InitializeTraining arms the round and hooks up the panel's events, and each hit launches a
 * pooled effect through Fly, whose arrival calls IncreaseScore. Reaching Target or pressing back
 * leads to ResetTraining and a fade out. Initialized gates the player's input and the finish,
 * while _faded flips with every Fade, so showing and hiding must alternate. Power rounds move one
 * tap button about; Energy rounds keep a set of draggable essences supplied.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The engine of the two training mini-games: it opens the panel, counts the points of the tap game (a tap on
/// the target sends an effect to the bar, its arrival scores) or of the drag game (an essence dropped in the
/// circle sends one), costs a point for a tap beside, and when the target is reached fades out and reports.
/// </summary>
public class TrainingMotor : Behaviour
{
    public const float FadeTime = 0.25f;
    public const int InvalidSound = 8, PointSound = 10;
    public const int Essences = 4;
    public const float EssenceSize = 45, EssenceDelay = 1, AuraTime = 0.8f;
    public const string DnsTitle = "error";
    public const string DnsMessage = "There was a <color=yellow>DNS</color> error, please check your <color=yellow>DNS</color> and try again";

    public static readonly Color FxColour = new(1f, 0.8f, 0.25f), EssenceColour = new(0.35f, 0.65f, 1f);

    /// <summary>
    /// Bounds for the centre of the 72 wide tap target inside the 600 by 380 field: 250 + 36 = 286
    /// stays within 300, and 150 + 36 = 186 within 190. Enlarging the target or shrinking the field
    /// means changing these too.
    /// </summary>
    public Vector2 minPos = new(-250, -150), maxPos = new(250, 130);
    public float speed = 900;
    public Transform? rootCanvas;

    /// <summary>
    /// True from InitializeTraining until the target is reached or the fade after the back button
    /// ends; taps and drops are ignored while it is false.
    /// </summary>
    public bool Initialized;
    public int Target, CurrentPoints;
    public float bannerOffset;
    public Action? OnTargetReached;
    public Routine? initializeChakraRoutine;
    /// <summary>
    /// Essences now waiting to be dragged; effects in flight are known only to the pool.
    /// </summary>
    public readonly List<TrainingUIFX> essences = new();
    public TrainingMotorUI? _ui;
    public Training trainingType;

    private TrainingUIFXPooling? _pool;
    /// <summary>
    /// True means the panel is shown or fading in, so the first Fade, starting from false, brings
    /// it in.
    /// </summary>
    private bool _faded;
    private Routine? _fade;

    public static TrainingMotor? Of(EngineHost host) => host.Scenes.FindFirstActive<TrainingMotor>();

    /// <summary>The scene's motor, made with its own overlay canvas when there is none yet.</summary>
    public static TrainingMotor Ensure(EngineHost host)
    {
        // Reusing the existing motor keeps repeated calls from stacking canvases.
        if (Of(host) is { } motor) return motor;
        var canvas = new SceneObject("Training Canvas", new RectTransform());
        canvas.AddComponent<Canvas>().SortOrder = 250;
        motor = canvas.AddComponent<TrainingMotor>();
        motor.rootCanvas = canvas.Transform;
        canvas.AddComponent<MeleeTraining>();
        canvas.AddComponent<ChakraTraining>();
        return motor;
    }

    public TrainingMotorUI? UI => _ui;
    public TrainingUIFXPooling? Pool => _pool;

    private static PlayerInstance? Owner => PlayerInstance.Instance;
    /// <summary>
    /// The static instance may be destroyed or belong to another host, and either case counts as no
    /// gameplay.
    /// </summary>
    private GameplayComponents? Gameplay => GameplayComponents.instance is { IsDestroyed: false } g && g.Host == Host ? g : null;

    public void Open(int target, int trainingLevel, Action? onTargetReached, Training type)
    {
        trainingType = type;
        // With ads blocked the player gets the notice and no round starts, so onTargetReached is
        // not called.
        if (AdmobHandler.Instance?.ADSBlocked ?? false)
        {
            FlexibleWindow.Instance?.OnNotice(DnsTitle, DnsMessage, () => { }, null);
            return;
        }
        // Built once and reused by later rounds; alpha 0 and inactive is the state a fade in
        // starts from.
        if (_ui == null)
        {
            _ui = TrainingMotorUI.Build(rootCanvas ?? Transform);
            _pool = _ui.field!.SceneObject.AddComponent<TrainingUIFXPooling>();
            _pool.Configure(_ui.field);
            _ui.SetProgress(TranslateHandler.GetMessage("a106", "Training progress"));
            _ui.group!.Alpha = 0;
            _ui.SceneObject.SetActive(false);
        }
        _ui.SetTitle(TranslateHandler.GetMessage("a105", "Training") + "\n(Level " + trainingLevel + ")");
        if (Gameplay != null)
        {
            Gameplay.arenaConfig?.EnableGameplayWindow(false);
            JoystickController.instance?.ResetComponent();
        }
        // trainingType has to be set by now, because the setup branches on it.
        InitializeTraining(target, onTargetReached);
        // Has to follow InitializeTraining, since the reward line prints Target. The progress text
        // is written again for the same reason: the call in there runs before Target is assigned.
        UpdateInstructions(type);
        UpdateProgress();
        AdmobHandler.Instance?.RequestAdaptativeBanner(height => SetUpBanner(true, height));
        _ui.SceneObject.SetActive(true);
        // The target or the circle appears only once the fade in has finished, so play cannot
        // begin on a half visible panel.
        Fade(() =>
        {
            if (trainingType == Training.Power)
            {
                EnableButton(true);
                _ui.EnableTrainingCircle(false);
            }
            else _ui.EnableTrainingCircle(true);
            if (_ui.losePointArea != null) _ui.losePointArea.Interactable = true;
        });
    }

    public void InitializeTraining(int target, Action? completion)
    {
        // A round already running keeps its callback, target and points.
        if (Initialized || _ui == null) return;
        OnTargetReached = completion;
        CurrentPoints = 0;
        UpdateProgress();
        Target = target;
        Initialized = true;
        // Handlers are assigned rather than added, so a later round replaces them instead of
        // doubling each click.
        _ui.OnClickBackEvent = AbandonTraining;
        if (trainingType == Training.Power)
        {
            _ui.OnClickEvent = OnTraining;
            _ui.OnClickInvalidEvent = OnClickInvalid;
            RandomizePosition();
        }
        else
        {
            if (Owner is { } owner)
            {
                owner.Animation?.OnTrainingChakra();
                owner.CharacterOutfit?.EnableFloorFX(true);
                owner.SceneObject.GetComponent<RPCS>()?.EnableFloorFX(true);
            }
            _ui.OnClickInvalidEvent = OnClickInvalid;
            _ui.SetCirclePosition(new Vector2(0, -bannerOffset / 2));
            // The handle is kept so that DisableEssences can stop the spawning half way.
            initializeChakraRoutine = StartRoutine(SpawnEssences());
        }
        UpdateUI();
    }

    public void UpdateInstructions(Training type)
    {
        string kind = type switch
        {
            Training.Power => TranslateHandler.GetMessage("t_r_1", "Tap the target as fast as you can."),
            Training.Energy => TranslateHandler.GetMessage("t_r_2", "Drag the energy into the circle."),
            _ => "",
        };
        _ui?.SetInstructions("<color=yellow>" + TranslateHandler.GetMessage("a113", "Instructions") + "</color>" + "\n" + kind + "\n\n"
            + "<color=yellow>" + TranslateHandler.GetMessage("a181", "Rewards") + "</color>" + "\n" + string.Format("{0} character experience", Target) + "\n" + "<sprite=2> 5 diamonds");
    }

    public void UpdateProgress() => _ui?.SetProgress(string.Format("<color=yellow> ({0}/{1})</color> ", CurrentPoints, Target) + TranslateHandler.GetMessage("a106", "Training progress"));

    /// <summary>
    /// The cast avoids integer division, which would leave the bar empty until the end: 3 of 10
    /// gives 0.3, not 0. A target of zero shows an empty bar instead of dividing by it.
    /// </summary>
    public void UpdateUI() => _ui?.SetFill(Target > 0 ? (float)CurrentPoints / Target : 0);

    /// <summary>
    /// Turns the banner's pixels into panel units plus a margin of 10: 100 pixels on a screen 1000
    /// high give 100 / 1000 * 320 + 10 = 42. The floor of 1 on the screen height prevents a
    /// division by zero. Hiding with a height of 0 leaves the offset at 10.
    /// </summary>
    public void SetUpBanner(bool shown, float heightPixels)
    {
        float screen = MathF.Max(1, Kelvorn.Engine.UI.UiSystem.Of(Host).ScreenSize.Y);
        bannerOffset = heightPixels / screen * 320 + 10;
        if (_ui?.panelRect == null) return;
        _ui.panelRect.OffsetMax = shown ? new Vector2(0, -bannerOffset) : Vector2.Zero;
        _ui.EnableBannerBackground(shown, bannerOffset);
    }

    public void RandomizePosition()
    {
        if (_ui?.button_image == null) return;
        var r = KelvornMath.Random;
        float x = minPos.X + (float)r.NextDouble() * (maxPos.X - minPos.X);
        // The banner takes its room from the top only: with an offset of 42 the highest y falls
        // from 130 to 88.
        float top = maxPos.Y - bannerOffset;
        float y = minPos.Y + (float)r.NextDouble() * (top - minPos.Y);
        _ui.button_image.RectTransform.AnchoredPosition = new Vector2(x, y);
    }

    public void EnableButton(bool on) => _ui?.button_image?.SceneObject.SetActive(on);

    /// <summary>A tap on the target: a punch, and an effect that scores when it reaches the bar; the target jumps at once.</summary>
    public void OnTraining()
    {
        if (!Initialized || _ui?.button_image == null || _pool == null) return;
        SoundManager.Instance?.PlayRandomPunchSound();
        Owner?.Animation?.OnTrainingMelee();
        // Read before the target jumps, so the effect starts where the tap landed.
        var at = _ui.button_image.RectTransform.AnchoredPosition;
        Fly(at);
        RandomizePosition();
    }

    public void OnClickInvalid()
    {
        if (!Initialized) return;
        SoundManager.Instance?.PlaySound(InvalidSound, 1);
        DecreaseScore();
    }

    /// <summary>
    /// Launches an effect whose point counts on arrival, not at launch. The effect is returned to
    /// the pool before the after callback runs, so an essence requested there can reuse the same
    /// object.
    /// </summary>
    private void Fly(Vector2 from, Action? after = null)
    {
        var fx = _pool!.Pool(from.X, from.Y);
        fx.ConfigureRenderer(FxColour);
        _pool.InitializeMovement(fx);
        fx.Configure(speed, _ui!.GetFXPoint(), () =>
        {
            IncreaseScore();
            _pool.Disable(fx);
            after?.Invoke();
        });
    }

    /// <summary>
    /// Puts out four essences at 0, 1, 2 and 3 seconds; from then on each one dropped correctly is
    /// replaced when its effect arrives.
    /// </summary>
    private IEnumerator SpawnEssences()
    {
        for (int i = 0; i < Essences; i++)
        {
            if (i > 0) yield return Wait.Seconds(EssenceDelay);
            RequestChakraObject();
        }
        initializeChakraRoutine = null;
    }

    public Vector2 GetRandomPosition()
    {
        var r = KelvornMath.Random;
        bool left = r.Next(2) == 1;
        // Keeps essences clear of the circle, which reaches 60 to each side: the nearest x is 90,
        // and half an essence is 22.5, leaving 7.5 free. Next excludes its upper bound, so the
        // left side gives -240 to -91.
        int x = left ? r.Next(-240, -90) : r.Next(90, 240);
        // Runs from -110 up to 110 less the banner's offset; with 42 the top is 68.
        float y = -110 + (float)r.NextDouble() * (110 - bannerOffset + 110);
        return new Vector2(x, y);
    }

    /// <summary>
    /// Takes an image from the pool and sets it up for dragging. It is not registered for movement,
    /// so it rests until dragged. Returns null before the panel has been built.
    /// </summary>
    public TrainingUIFX? RequestChakraObject()
    {
        if (_pool == null) return null;
        var at = GetRandomPosition();
        var essence = _pool.Pool(at.X, at.Y);
        essence.ConfigureRenderer(EssenceColour);
        essence.OverrideSize(EssenceSize, EssenceSize);
        // Marks the image as taken; without it the pool would hand the same one out again for the
        // next request.
        essence.Initialized = true;
        essence.EnableButton(true);
        var drag = essence._dragDrop!;
        drag.Configure(rootCanvas?.SceneObject.GetComponent<Canvas>()!);
        drag.Enable(true);
        essences.Add(essence);
        // Assigned anew for each use, because the image may have served as another essence or as
        // an effect before.
        drag.OnEndDragEvent = p => OnEssenceDropped(essence, p);
        return essence;
    }

    /// <summary>The drop square: 120 across, centred on the circle (half the banner's offset down).</summary>
    public bool IsCorrectPosition(Vector2 p) => p.X > -60 && p.X < 60 && p.Y > -60 - bannerOffset / 2 && p.Y < 60 - bannerOffset / 2;

    private void OnEssenceDropped(TrainingUIFX essence, Vector2 at)
    {
        // A drop outside the square costs nothing, and the essence stays in play for another try.
        if (!Initialized || !IsCorrectPosition(at)) return;
        Owner?.EnergyTrain(AuraTime, true);
        SoundManager.Instance?.PlaySound(PointSound, 1);
        _ui?.Point();
        // The essence is put away completely before Fly, since Fly may draw this very object from
        // the pool; it would otherwise fly while still draggable and with the drop handler
        // attached.
        _pool!.Disable(essence);
        essence._dragDrop!.Enable(false);
        essence._dragDrop.OnEndDragEvent = null;
        essences.Remove(essence);
        Fly(at, () => RequestChakraObject());
    }

    public void DisableEssences()
    {
        // The spawner stops first, or it would add essences after the list has been emptied.
        StopRoutine(initializeChakraRoutine);
        initializeChakraRoutine = null;
        for (int i = essences.Count - 1; i >= 0; i--)
        {
            var e = essences[i];
            _pool?.Disable(e);
            e._dragDrop?.Enable(false);
            essences.RemoveAt(i);
        }
    }

    public void IncreaseScore()
    {
        CurrentPoints++;
        UpdateProgress();
        // Effects still in flight when the target is reached land during the fade; with
        // Initialized already false they cannot finish the round twice. The points they add are
        // cleared when the next round starts.
        if (Initialized && CurrentPoints >= Target)
        {
            Initialized = false;
            CurrentPoints = 0;
            Fade(() =>
            {
                ResetTraining();
                OnTargetReached?.Invoke();
                Gameplay?.arenaConfig?.EnableGameplayWindow(true);
            });
        }
        UpdateUI();
    }

    public void DecreaseScore()
    {
        // Taps beside the target at zero points leave the score at zero.
        CurrentPoints = Math.Max(0, CurrentPoints - 1);
        UpdateProgress();
        UpdateUI();
    }

    /// <summary>
    /// Clears the field and the player's training pose, but leaves Initialized and CurrentPoints to
    /// the callers.
    /// </summary>
    public void ResetTraining()
    {
        SetUpBanner(false, 0);
        AdmobHandler.Instance?.DestroyBanner(false);
        // Essences go first because they also need dragging turned off and the list emptied; the
        // pool call then catches the effects in flight, whose callbacks are dropped so they no
        // longer score.
        DisableEssences();
        _pool?.DisableAllInstances();
        EnableButton(false);
        _ui?.EnableTrainingCircle(false);
        if (Owner is { } owner)
        {
            owner.Animation?.OnDisposeTraining();
            if (trainingType == Training.Energy)
            {
                owner.CharacterOutfit?.EnableFloorFX(false);
                owner.SceneObject.GetComponent<RPCS>()?.EnableFloorFX(false);
            }
        }
    }

    /// <summary>The back button: everything put away, nothing reported.</summary>
    public void AbandonTraining()
    {
        SoundManager.Instance?.PlayButtonSound();
        // Runs before the fade here, so no effect can land and score while the panel disappears.
        ResetTraining();
        Fade(() =>
        {
            Initialized = false;
            CurrentPoints = 0;
            Gameplay?.arenaConfig?.EnableGameplayWindow(true);
        });
    }

    /// <summary>The panel's fade, in and out by turns; the panel is hidden once faded out.</summary>
    private void Fade(Action? onEnd)
    {
        if (_ui?.group == null) return;
        // Stopping a running fade also drops its onEnd, so only the latest call's callback runs.
        StopRoutine(_fade);
        _faded = !_faded;
        _fade = StartRoutine(FadeRoutine(_faded, onEnd));
    }

    public bool PanelShown => _faded;

    private IEnumerator FadeRoutine(bool fadeIn, Action? onEnd)
    {
        var group = _ui!.group!;
        _ui.SceneObject.SetActive(true);
        // Set at the start, so a panel fading out no longer takes clicks.
        group.BlocksRaycasts = fadeIn;
        float t = 0;
        while (t < FadeTime)
        {
            t += Host.Time.DeltaTime;
            // The last frame usually overshoots: 0.24 + 0.03 = 0.27 seconds would give 1.08
            // without the clamp.
            float k = Math.Clamp(t / FadeTime, 0, 1);
            group.Alpha = fadeIn ? k : 1 - k;
            yield return null;
        }
        group.Alpha = fadeIn ? 1 : 0;
        if (!fadeIn) _ui.SceneObject.SetActive(false);
        // Cleared before the callback, so that a fade started from onEnd keeps its own handle.
        _fade = null;
        onEnd?.Invoke();
    }
}
