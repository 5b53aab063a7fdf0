/*
 * Turns a shape, a full size and a local pose into a scene object for the builders of taxis and
 * zone markers. The drawn shapes all go through Make, which puts the size into the object's scale
 * and adds a collider only when asked. Mark makes an undrawn object with its scale left alone, so
 * it can carry children measured in plain units, and Trigger builds on Mark.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Kit;

/// <summary>Primitive objects for scene builders: a shape, a material, a pose, and optionally a collider.</summary>
public static class Shapes
{
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="position"/> (local to the parent).</summary>
    public static SceneObject Box(SceneObject? parent, World world, string name, Vector3 position, Vector3 size, Material material, bool isStatic = true, bool solid = false, Quaternion? rotation = null) =>
        Make(parent, world, name, PrimitiveShape.Box, position, size, material, isStatic, solid ? ColliderKind.Box : ColliderKind.None, rotation);

    /// <summary>
    /// The size holds full extents with the height along Y: a tyre of radius 0.36 passes (0.72,
    /// 0.26, 0.72) and a quarter turn about Z to lay its axis along X. When solid, it collides as a
    /// box, not as a round shape.
    /// </summary>
    public static SceneObject Cylinder(SceneObject? parent, World world, string name, Vector3 position, Vector3 size, Material material, bool isStatic = true, bool solid = false, Quaternion? rotation = null) =>
        Make(parent, world, name, PrimitiveShape.Cylinder, position, size, material, isStatic, solid ? ColliderKind.Box : ColliderKind.None, rotation);

    /// <summary>
    /// Takes no rotation, and when solid gets a sphere collider.
    /// </summary>
    public static SceneObject Sphere(SceneObject? parent, World world, string name, Vector3 position, Vector3 size, Material material, bool isStatic = true, bool solid = false) =>
        Make(parent, world, name, PrimitiveShape.Sphere, position, size, material, isStatic, solid ? ColliderKind.Sphere : ColliderKind.None, null);

    /// <summary>
    /// Not static unless asked, unlike the other drawn shapes, and it never gets a collider.
    /// </summary>
    public static SceneObject Capsule(SceneObject? parent, World world, string name, Vector3 position, Vector3 size, Material material, bool isStatic = false, Quaternion? rotation = null) =>
        Make(parent, world, name, PrimitiveShape.Capsule, position, size, material, isStatic, ColliderKind.None, rotation);

    public static SceneObject Cone(SceneObject? parent, World world, string name, Vector3 position, Vector3 size, Material material, bool isStatic = true) =>
        Make(parent, world, name, PrimitiveShape.Cone, position, size, material, isStatic, ColliderKind.None, null);

    /// <summary>An empty mark: a pose other objects read (a start position, a seat, a walking mark).</summary>
    public static SceneObject Mark(SceneObject? parent, World world, string name, Vector3 position, Quaternion? rotation = null)
    {
        var mark = world.Create(name, parent);
        mark.Transform.LocalPosition = position;
        // With no rotation given, the object keeps the one it was created with.
        if (rotation is { } r)
        {
            mark.Transform.LocalRotation = r;
        }

        return mark;
    }

    /// <summary>An invisible trigger box with a tag.</summary>
    public static SceneObject Trigger(SceneObject? parent, World world, string name, string tag, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var trigger = Mark(parent, world, name, position, rotation);
        trigger.Tag = tag;
        // The size goes into the collider and not into the scale, so what is built under the
        // trigger, such as a zone's floor and edges, keeps its own measurements.
        trigger.Add(new BoxCollider { Size = size, IsTrigger = true });
        return trigger;
    }

    /// <summary>A rotation that faces along <paramref name="direction"/> on the ground.</summary>
    public static Quaternion Facing(Vector3 direction) => MathUtil.LookRotation(direction with { Y = 0 }, Vector3.UnitY);

    private enum ColliderKind
    {
        None,
        Box,
        Sphere,
    }

    private static SceneObject Make(SceneObject? parent, World world, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Material material, bool isStatic, ColliderKind collider, Quaternion? rotation)
    {
        var obj = world.Create(name, parent);
        obj.IsStatic = isStatic;
        obj.Transform.LocalPosition = position;
        // The colliders below take no size of their own because it is already here.
        obj.Transform.LocalScale = size;
        if (rotation is { } r)
        {
            obj.Transform.LocalRotation = r;
        }

        obj.Add<MeshRenderer>().Set(shape, material);
        // None matches no case, so the object is drawn without a collider.
        switch (collider)
        {
            case ColliderKind.Box:
                obj.Add<BoxCollider>();
                break;
            case ColliderKind.Sphere:
                obj.Add(new SphereCollider { Radius = 0.5f });
                break;
        }

        return obj;
    }
}
