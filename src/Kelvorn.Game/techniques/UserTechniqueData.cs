/*
 * Holds the values of one cast as public mutable fields; the empty constructor leaves the
 * defaults, such as Direction 1, for the caller to overwrite.
 */
using System.Numerics;

namespace Kelvorn.Game.Techniques;

/// <summary>One cast, handed to the technique object pool.</summary>
public class UserTechniqueData
{
    public Vector2 InstantiatePos;
    public int RendererVersion;
    public BaseTechniqueShape? Property;
    public TechniqueBehavior TechniqueSettings = new();
    public int Direction = 1;
    public Vector2 MoveDirection;
    public float rotateAngle;
    public List<int> colors = new();

    public UserTechniqueData() { }

    public UserTechniqueData(Vector2 position, TechniqueBehavior behavior, BaseTechniqueShape? shape, int rendererVersion, Vector2 moveDirection, int direction, float angle, List<int> colors)
    {
        InstantiatePos = position;
        TechniqueSettings = behavior;
        Property = shape;
        RendererVersion = rendererVersion;
        MoveDirection = moveDirection;
        Direction = direction;
        rotateAngle = angle;
        // Keeps the caller's own list, so a later change to it shows in this cast too.
        this.colors = colors;
    }
}
