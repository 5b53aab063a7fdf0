using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Kit;

/// <summary>How a person looks.</summary>
public readonly record struct PersonLook(Material Shirt, Material Skin, Material Hair, Material Trousers, bool Dress = false, float Height = 1f);

/// <summary>
/// Builds a person from primitives with the joints a <see cref="HumanoidRig"/> poses: hips at the pelvis,
/// a body standing on them, a head on the neck, arms hanging from the shoulders and legs from the hips.
/// The object's origin is between the feet and the person faces +Z.
/// </summary>
public static class PersonBuilder
{
    public const float HipHeight = 0.95f;

    /// <summary>
    /// The top of a seated person's head above their feet, for the tallest look: standing, the hips, the body
    /// on them, the neck and the hair's crown reach 0.95 + 0.05 + 0.56 + 0.29 m; seated, the hips drop.
    /// </summary>
    public const float SeatedHeadTop = HipHeight + 0.05f + 0.56f + 0.29f - HumanoidPoses.SeatedHipsDrop;

    public static void Build(SceneObject person, PersonLook look, Palette palette)
    {
        var world = person.World;
        var s = look.Height;
        var hips = Shapes.Mark(person, world, "Hips", new Vector3(0, HipHeight * s, 0));
        Shapes.Box(hips, world, "Pelvis mesh", new Vector3(0, -0.05f * s, 0), new Vector3(0.34f, 0.18f, 0.2f) * s, look.Dress ? look.Shirt : look.Trousers, isStatic: false);

        var body = Shapes.Mark(hips, world, "Body", new Vector3(0, 0.05f * s, 0));
        Shapes.Box(body, world, "Torso", new Vector3(0, 0.27f * s, 0), new Vector3(0.4f, 0.52f, 0.22f) * s, look.Shirt, isStatic: false);
        var head = Shapes.Mark(body, world, "Head", new Vector3(0, 0.56f * s, 0));
        Shapes.Sphere(head, world, "Face", new Vector3(0, 0.13f * s, 0), new Vector3(0.24f, 0.28f, 0.25f) * s, look.Skin, isStatic: false);
        Shapes.Sphere(head, world, "Hair", new Vector3(0, 0.2f * s, -0.02f * s), new Vector3(0.26f, 0.18f, 0.26f) * s, look.Hair, isStatic: false);

        foreach (var (side, x) in new[] { ("L", 0.25f), ("R", -0.25f) })
        {
            var upperArm = Shapes.Mark(body, world, "UpperArm" + side, new Vector3(x * s, 0.5f * s, 0));
            Shapes.Capsule(upperArm, world, "Upper arm mesh", new Vector3(0, -0.15f * s, 0), new Vector3(0.1f, 0.15f, 0.1f) * s, look.Shirt);
            var lowerArm = Shapes.Mark(upperArm, world, "LowerArm" + side, new Vector3(0, -0.3f * s, 0));
            Shapes.Capsule(lowerArm, world, "Lower arm mesh", new Vector3(0, -0.14f * s, 0), new Vector3(0.085f, 0.14f, 0.085f) * s, look.Skin);

            var upperLeg = Shapes.Mark(hips, world, "UpperLeg" + side, new Vector3(x * 0.45f * s, -0.08f * s, 0));
            Shapes.Capsule(upperLeg, world, "Upper leg mesh", new Vector3(0, -0.2f * s, 0), new Vector3(0.14f, 0.2f, 0.14f) * s, look.Dress ? look.Skin : look.Trousers);
            var lowerLeg = Shapes.Mark(upperLeg, world, "LowerLeg" + side, new Vector3(0, -0.42f * s, 0));
            Shapes.Capsule(lowerLeg, world, "Lower leg mesh", new Vector3(0, -0.2f * s, 0), new Vector3(0.12f, 0.2f, 0.12f) * s, look.Dress ? look.Skin : look.Trousers);
            Shapes.Box(lowerLeg, world, "Shoe", new Vector3(0, -0.42f * s, 0.05f * s), new Vector3(0.12f, 0.07f, 0.24f) * s, palette.Shoes, isStatic: false);
        }

        if (look.Dress)
        {
            Shapes.Cone(hips, world, "Skirt", new Vector3(0, -0.22f * s, 0), new Vector3(0.5f, 0.42f, 0.4f) * s, look.Shirt, isStatic: false);
        }

        person.Add<HumanoidRig>();

        // A person far down the street is a few pixels tall: coarse limbs there, none in the thick of the fog.
        FarDetail.UseCoarsePrimitives(person, hideInFog: true);
    }

    /// <summary>A look picked from the palette by a number, so a scene's people vary but a seed repeats them.</summary>
    public static PersonLook LookFor(int index, Palette palette, bool female) => new(
        palette.Clothes[index % palette.Clothes.Length],
        index % 3 == 1 ? palette.SkinDark : palette.Skin,
        palette.Hair,
        palette.Trousers,
        Dress: female && index % 2 == 0,
        Height: female ? 0.95f : 1f);
}
