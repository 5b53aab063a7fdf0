using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using static Fareway.Platform.Tests.Physics.PhysicsTestKit;

namespace Fareway.Platform.Tests.Physics;

/// <summary>
/// Colliders of static objects are not looked at every step; one that game code moves all the same (itself,
/// through its parent, or after losing its static mark) is still found where it went after the next step.
/// </summary>
public class StaticPoseTests
{
    public static TheoryData<string> Moves => ["itself", "its parent", "after its static mark is taken off", "an object never static"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_collider_moved_by_game_code_is_found_where_it_went_after_the_next_step(string how)
    {
        var t = new TestWorld();
        var world = t.World;
        var holder = world.Create("holder");
        var box = Box(world, "box", new Vector3(5, 0, 0), Vector3.One);
        box.Transform.SetParent(holder.Transform);
        box.IsStatic = how != "an object never static";
        for (var i = 0; i < 20; i++)
        {
            Box(world, "wall " + i, new Vector3(-20 - i * 3, 0, 40), Vector3.One).IsStatic = true;
        }

        t.Step(5);
        var physics = world.GetSystem<PhysicsSystem>();
        Assert.Equal(4.5f, DistanceAhead(physics), 3);

        switch (how)
        {
            case "its parent":
                holder.Transform.Position = new Vector3(3, 0, 0);
                break;
            case "after its static mark is taken off":
                box.IsStatic = false;
                t.Step(2);
                box.Transform.Position = new Vector3(8, 0, 0);
                break;
            default:
                box.Transform.Position = new Vector3(8, 0, 0);
                break;
        }

        t.Step();
        Assert.Equal(7.5f, DistanceAhead(physics), 3);
        t.Step(10);
        Assert.Equal(7.5f, DistanceAhead(physics), 3);
    }

    private static float DistanceAhead(PhysicsSystem physics) =>
        physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50) ? hit.Distance : float.NaN;
}
