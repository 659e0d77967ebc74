using Kelvorn.Engine.Scene;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>The fighter's current transformation step, and the entry point of a transformation request.</summary>
public class ControllerTransformation : Behaviour
{
    public BasePlayerInstance? _instance;
    public int transformationId = 1;
    public int transformationIndex;
    public bool OnOverrideTransformation;
    public NetworkTransformation? nextTransformation;
    public List<NetworkTransformation> transformations = new();

    public int TransformationId => transformationId;
    public int TransformationIndex => transformationIndex;

    /// <summary>The fighter's transformation line from its spawn data; it starts on the first step.</summary>
    public void Configure(List<NetworkTransformation> line)
    {
        transformations = line;
        if (line.Count > 0)
        {
            transformationId = line[0].transformationId;
            transformationIndex = line[0].transformationIndex;
        }
        nextTransformation = line.Count > 1 ? line[1] : null;
    }

    public virtual void InputTransformation() { }
}
