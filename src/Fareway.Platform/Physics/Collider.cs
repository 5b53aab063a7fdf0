using Fareway.Platform.Core;

namespace Fareway.Platform.Physics;

/// <summary>
/// The shape of an object for physics. A solid collider blocks other solids; a trigger only reports who
/// enters, stays in and leaves it. Without a <see cref="RigidBody"/> on its object a collider is static.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Tells the physics engine the shape, its size or its trigger flag changed.</summary>
    protected virtual void ShapeChanged()
    {
    }
}
