/*
 * Replays on a proxy fighter the casts its owner made. RequestTechnique checks the message and
 * stores the cast in userTechniqueData and techniqueBehavior, which ExecuteTechnique then reads to
 * take an object from the pool. The relayed index is the key: later finish and redirect messages
 * are matched by it against the objects kept in instantiateData. Effect sprites and the helper are
 * not keyed, so the next valid cast or a finish clears them whatever its index. Rotate and
 * DisablePivot work as a pair around the single pivot held in userPivot.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Newtonsoft.Json;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// Plays another player's techniques on its proxy from the relayed messages: the animations, the same
/// pooled objects at the owner's position and direction, the pivot rotation, and the objects' ends and
/// redirections. It sends and decides nothing: a fighter that is hit reports it.
/// </summary>
public class OpponentTechnique : Behaviour
{
    /// <summary>Seconds a compensated finish waits, as the proxy's network compensation.</summary>
    public float networkCompensation = 0.4f;

    public BasePlayerInstance? _instance;
    public readonly List<TechniqueComponent> instantiateData = new();
    public UserTechniqueData userTechniqueData = new();
    public CustomPivot userPivot = new();
    public CharacterHelper? characterHelper;
    public CharacterTechniqueConfig? _tempCharacterTechniqueProperty;
    public TechniqueBehavior? techniqueBehavior;

    /// <summary>
    /// The lookup is cached once it succeeds and tried again on the next use while it still gives
    /// null.
    /// </summary>
    private BasePlayerInstance? Instance => _instance ??= GetComponent<BasePlayerInstance>();

    /// <summary>
    /// Turns a text such as "[3,7]" into the ids 3 and 7; empty, "null" or malformed text gives an
    /// empty list, so a bad colour text does not stop the cast.
    /// </summary>
    public static List<int> ReadColours(string json)
    {
        if (string.IsNullOrEmpty(json)) return new List<int>();
        try { return JsonConvert.DeserializeObject<List<int>>(json) ?? new List<int>(); }
        catch (JsonException) { return new List<int>(); }
    }

    /// <summary>A relayed "SyncTechnique": the same object the owner made, at the owner's point.</summary>
    public TechniqueComponent? RequestTechnique(int techniqueId, int networkTechniqueIndex, Vector2 targetPosition, Vector2 moveDirection, int rendererVersion,
        int direction, float rotateAngle, string colours, int characterHelperId, bool onRecoil)
    {
        var fighter = Instance;
        if (fighter == null) return null;
        var colors = ReadColours(colours);
        if (TechniqueSettings.Find(fighter, techniqueId) is not CharacterTechniqueConfig config || config.techniques.Count == 0)
        {
            Log.Write("Error: _tempCharacterTechniqueProperty is null");
            return null;
        }
        // A NaN or infinite coordinate drops the message here, before the previous cast's config
        // and data are replaced.
        if (!float.IsFinite(targetPosition.X) || !float.IsFinite(targetPosition.Y) || !float.IsFinite(moveDirection.X) || !float.IsFinite(moveDirection.Y)) return null;
        _tempCharacterTechniqueProperty = config;
        var (shape, behavior, _) = config.GetTechnique(0);
        if (shape == null) return null;
        techniqueBehavior = behavior;
        // A direction other than 1 or -1 becomes 1, so 0 or 5 cannot flatten or stretch what is
        // later multiplied by it.
        userTechniqueData = new UserTechniqueData(targetPosition, behavior, shape, rendererVersion, moveDirection, direction is 1 or -1 ? direction : 1, rotateAngle, colors);
        // The previous step's sprites and helper go only now, when the new cast is known to have a
        // config and a shape; a rejected message leaves them in place.
        TechniqueFxSprites.Clear(shapeRendererControllers);
        DisposeHelper();
        return ExecuteTechnique(networkTechniqueIndex, onRecoil);
    }

    /// <summary>
    /// Needs the fighter, userTechniqueData and techniqueBehavior already set, which
    /// RequestTechnique sees to before calling.
    /// </summary>
    private TechniqueComponent ExecuteTechnique(int index, bool onRecoil)
    {
        var fighter = Instance!;
        var t = TechniquePooling.Of(Host).RequestTechnique(fighter, userTechniqueData, index, false, fighter.SceneObject.Layer,
            fighter.Attributes?.AttributePower ?? 1, fighter.networkId, TechniqueCollider.RuntimeId(fighter.Transform), null);
        if (onRecoil && t.techniqueCollider != null) t.techniqueCollider.OnRecoil = true;
        var common = techniqueBehavior!.communSettings;
        // Finish, redirect and disable search only this list, so an object whose settings do not
        // ask to be saved is out of their reach.
        if (common.saveInstance) instantiateData.Add(t);
        if (common.forceUserChild)
            t.SetChild(common.childType == TransformChild.Animation ? fighter.ControllerTransform?.AnimationObject ?? fighter.Transform : fighter.Transform);
        return t;
    }

    /// <summary>Effect sprites of the relayed animation step.</summary>
    public readonly List<Kelvorn.Game.Look.Outfit.ShapeRendererController> shapeRendererControllers = new();

    /// <summary>A relayed "SyncAnimation": the proxy plays the trigger and shows the step's effect sprites in the message's colours.</summary>
    public void SyncAnimation(string hash, string fx, bool enableAura, string colours, int rendererVersion)
    {
        Instance?.Animation?.Play(hash);
        TechniqueFxSprites.Show(shapeRendererControllers, TechniqueFxSprites.Read(fx), ReadColours(colours), Instance?.ControllerTransform?.RendererObject);
    }

    /// <summary>A relayed cancel and the server's release: the effect sprites go.</summary>
    public void RequestCancelTechnique() => TechniqueFxSprites.Clear(shapeRendererControllers);

    /// <summary>
    /// The wait keeps the index it was called with, so a delayed finish still returns the objects
    /// of its own cast when a newer one has started meanwhile.
    /// </summary>
    public void FinishTechniqueImmediatly(bool useCompensation, int index)
    {
        if (useCompensation) StartRoutine(FinishLater(index));
        else FinishTechnique(index);
    }

    private IEnumerator FinishLater(int index)
    {
        yield return new WaitForSeconds(networkCompensation);
        FinishTechnique(index);
    }

    public void FinishTechnique(int index)
    {
        // Walking backwards keeps RemoveAt from shifting entries not yet visited: with ids 3, 5, 3
        // and index 3, positions 2 and 0 are removed and the 5 stays.
        for (int i = instantiateData.Count - 1; i >= 0; i--)
        {
            var t = instantiateData[i];
            if (t.networkTechniqueId != index) continue;
            Return(t);
            instantiateData.RemoveAt(i);
        }
        TechniqueFxSprites.Clear(shapeRendererControllers);
        DisposeHelper();
    }

    /// <summary>A relayed "StopTechnique" and the object part of the proxy's death.</summary>
    public void DisableTechniques()
    {
        for (int i = instantiateData.Count - 1; i >= 0; i--)
        {
            Return(instantiateData[i]);
            instantiateData.RemoveAt(i);
        }
    }

    /// <summary>
    /// Detaches before handing back, so the object does not go into the pool still parented to this
    /// fighter. One that is no longer enabled, or is destroyed, is not returned a second time;
    /// callers remove the entry from the list themselves.
    /// </summary>
    private void Return(TechniqueComponent t)
    {
        if (techniqueBehavior?.communSettings.forceUserChild == true) t.SetChild(null);
        if (t.enable && !t.IsDestroyed) t.Pool?.DisableTechnique(t);
    }

    public void OverrideTechniqueDirection(int index, int direction)
    {
        foreach (var t in instantiateData)
            if (t.networkTechniqueId == index) t.configuration?.OverrideDirection(direction);
    }

    /// <summary>A relayed "SyncRotation": the proxy's renderer turns on a pivot; a second one before the reset is ignored.</summary>
    public void Rotate(Vector2 rotatePointPosition, float angle, int direction)
    {
        if (userPivot.pivot != null)
        {
            Log.Write("Already on pivot");
            return;
        }
        var fighter = Instance;
        // Checked before a pivot is requested, so a rejected message takes none from the pool.
        if (fighter == null || !float.IsFinite(angle)) return;
        userPivot = PivotPooling.Of(Host).RequestPivot(userTechniqueData.InstantiatePos, fighter.Transform);
        userPivot.pivot!.LocalPosition = rotatePointPosition;
        PivotPooling.Attach(userPivot, fighter.ControllerTransform?.RendererObject);
        // The rotation is set after the renderer is attached, so that the renderer turns about the
        // point placed above. Direction gives the sign: angle 30 with direction -1 turns to -30.
        userPivot.pivot.LocalRotation = direction * angle;
    }

    public void DisablePivot()
    {
        if (userPivot.pivot == null) return;
        var t = Instance?.ControllerTransform;
        PivotPooling.Of(Host).Release(userPivot, t?.RendererObject, t?.AnimationObject);
        // A fresh CustomPivot has a null transform, which is what lets the next Rotate through;
        // keeping the released one would make it be refused.
        userPivot = new CustomPivot();
    }

    /// <summary>
    /// Clearing the field makes repeated calls harmless, which matters as casts, finishes and death
    /// all come through here.
    /// </summary>
    public void DisposeHelper()
    {
        if (characterHelper == null) return;
        characterHelper.Dispose();
        SceneObject.Destroy(characterHelper.SceneObject);
        characterHelper = null;
    }

    public void OnDeath()
    {
        DisableTechniques();
        DisposeHelper();
        TechniqueFxSprites.Clear(shapeRendererControllers);
    }

    private Kelvorn.Game.Net.RPCS? _hub;

    protected override void Start()
    {
        _hub = GetComponent<Kelvorn.Game.Net.RPCS>();
        if (_hub != null) _hub.Died += OnDeath;
    }

    /// <summary>
    /// Unsubscribes so that the hub does not call a destroyed component, then gives the saved
    /// objects back, since they belong to the pool and not to this fighter.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_hub != null) _hub.Died -= OnDeath;
        DisableTechniques();
    }
}
