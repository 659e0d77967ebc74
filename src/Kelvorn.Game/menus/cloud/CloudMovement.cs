using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.Cloud;

/// <summary>
/// Moves the cloud along arcs in canvas units: in from the side to its resting point, then bobbing
/// round it until told to fly out. Every move goes from where the cloud is to where the target point
/// is, sagging by the arc's depth at its middle.
/// </summary>
public class CloudMovement : Behaviour
{
    public const float IntroDepth = 10f, BobDepth = 1f, BobRange = 10f;

    public RectTransform? imgRect;
    public RectTransform? pivot;
    /// <summary>Where the intro starts; zero means not chosen yet.</summary>
    public Vector2 startPosition;
    public Vector2 introPivotPosition = new(-285, -80);
    public Vector2 introCloudPosition = new(-500, 100);
    public Vector2 exitPivotPosition = new(-500, -145);
    public float timeOfTravel = 1f;
    public float altura = 0.2f;
    public Action? OnEvent;
    public Routine? mainRoutine;
    public Random random = new();

    public bool Moving => mainRoutine is { IsRunning: true };

    public void Initialize(RectTransform cloud, RectTransform pivot)
    {
        imgRect = cloud;
        this.pivot = pivot;
    }

    public void SetPivotPosition(float x, float y) => introPivotPosition = new Vector2(x, y);

    public void SetStartPosition(float x, float y) => startPosition = new Vector2(x, y);

    /// <summary>Flies in to the resting point, then bobs round it.</summary>
    public void Intro(Action? onIntroComplete)
    {
        if (startPosition == Vector2.Zero) startPosition = new Vector2(introCloudPosition.X, random.Next(-100, 100));
        if (pivot != null) pivot.AnchoredPosition = introPivotPosition;
        if (imgRect != null) imgRect.AnchoredPosition = startPosition;
        altura = IntroDepth;
        DoMovement(() =>
        {
            onIntroComplete?.Invoke();
            Bob();
        });
    }

    private void Bob()
    {
        altura = BobDepth;
        if (pivot != null)
            pivot.AnchoredPosition = introPivotPosition + new Vector2(NextOffset(), NextOffset());
        DoMovement(Bob);
    }

    private float NextOffset() => (float)(random.NextDouble() * 2 - 1) * BobRange;

    /// <summary>Stops whatever move runs and flies out to the target, then calls back.</summary>
    public void Exit(Vector2 targetPosition, Action? onClose)
    {
        if (pivot != null) pivot.AnchoredPosition = targetPosition;
        StopRoutine(mainRoutine);
        altura = IntroDepth;
        DoMovement(onClose);
    }

    /// <summary>The arc point for t in 0..1 from start to end, sagging by depth at its middle.</summary>
    public static Vector2 ArcPoint(Vector2 start, Vector2 end, float t, float depth)
    {
        t = Math.Clamp(t, 0, 1);
        var p = Vector2.Lerp(start, end, t);
        p.Y += 4 * depth * t * t - 4 * depth * t;
        return p;
    }

    private void DoMovement(Action? onEnd)
    {
        StopRoutine(mainRoutine);
        OnEvent = onEnd;
        mainRoutine = StartRoutine(Move());
    }

    private IEnumerator Move()
    {
        var start = imgRect?.AnchoredPosition ?? Vector2.Zero;
        var end = pivot?.AnchoredPosition ?? Vector2.Zero;
        float depth = altura;
        float elapsed = 0;
        while (elapsed <= timeOfTravel)
        {
            elapsed += Host.Time.DeltaTime;
            if (imgRect != null) imgRect.AnchoredPosition = ArcPoint(start, end, timeOfTravel > 0 ? elapsed / timeOfTravel : 1, depth);
            yield return null;
        }
        OnEvent?.Invoke();
    }
}
