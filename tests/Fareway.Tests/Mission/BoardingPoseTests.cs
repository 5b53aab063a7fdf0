using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Scenes.Kit;

namespace Fareway.Tests.Mission;

/// <summary>The fare's head stays under the taxi's roof while they get in, ride and get out, in every taxi the garage offers.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BoardingPoseTests
{
    public static TheoryData<int> Models() => [.. Enumerable.Range(0, TaxiBuilder.Models.Length)];

    [Theory]
    [MemberData(nameof(Models))]
    public void The_head_never_rises_through_the_roof(int modelIndex)
    {
        var model = TaxiBuilder.Models[modelIndex];
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world, model: model);
        gamePlay.time = 600;
        game.Step();
        var pick = rig.AddPickPoint(rig.Car.Transform.Position);
        var palette = new Palette();
        PersonBuilder.Build(pick.Passenger, new PersonLook(palette.Clothes[0], palette.Skin, palette.Hair, palette.Trousers, Height: 1f), palette);
        var head = pick.Passenger.Transform.FindDeep("Head")!;
        var headParts = head.Object.GetAllInChildren<Fareway.Platform.Rendering.MeshRenderer>(includeInactive: true).Select(r => r.Transform).ToList();
        Assert.NotEmpty(headParts);

        // Inside the cabin, the roof's underside is no lower than the top of the cabin box.
        var cabin = rig.Car.Transform.Find("Cabin")!;
        var roof = cabin.LocalPosition.Y + cabin.LocalScale.Y / 2;
        var halfWidth = cabin.LocalScale.X / 2;
        var highestInside = float.MinValue;
        var frames = 0;
        var when = "";

        // Measures the head in this frame; true once the fare has got out and walks off.
        bool Watch()
        {
            frames++;
            foreach (var part in headParts)
            {
                foreach (var point in Ellipsoid)
                {
                    var inCar = rig.Car.Transform.InverseTransformPoint(part.TransformPoint(point));
                    if (MathF.Abs(inCar.X) <= halfWidth && inCar.Z >= model.CabinRear && inCar.Z <= model.CabinFront)
                    {
                        if (inCar.Y > highestInside)
                        {
                            highestInside = inCar.Y;
                            when = $"step {pick.Boarding.playerCarStatus} t {pick.Animator.NormalizedTime:F2} fare {rig.Car.Transform.InverseTransformPoint(pick.Passenger.Transform.Position)} part {part.Object.Name}";
                        }
                    }
                }
            }

            return pick.Alighting.Enabled;
        }

        // Getting in, then a little of the ride, then out at the drop point.
        Assert.True(game.StepUntil(() => Watch() || rig.DropPoints[0].ActiveSelf, 30));
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step();
            Watch();
        }

        rig.PlaceCar(MissionRig.DropPosition(0));
        Assert.True(game.StepUntil(Watch, 30));

        Assert.True(frames > 200);
        Assert.True(highestInside > roof - 0.5f, $"the head was hardly in the cabin: {highestInside:F2} m");
        Assert.True(highestInside <= roof, $"{model.Name}: the head reached {highestInside:F3} m, the roof is at {roof:F3} m; {when}");
    }

    /// <summary>Points over the surface of the unit-diameter sphere the head's shapes are scaled from.</summary>
    private static readonly Vector3[] Ellipsoid = [.. Points()];

    private static IEnumerable<Vector3> Points()
    {
        for (var lat = -90; lat <= 90; lat += 15)
        {
            for (var lon = 0; lon < 360; lon += 30)
            {
                var a = lat * MathUtil.DegToRad;
                var b = lon * MathUtil.DegToRad;
                yield return 0.5f * new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(a), MathF.Cos(a) * MathF.Sin(b));
            }
        }
    }
}
