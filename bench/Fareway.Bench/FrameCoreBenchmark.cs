using Fareway.Platform.Core;
using Fareway.Platform.Timing;

namespace Fareway.Bench;

/// <summary>
/// The engine core on its own: 2,000 objects each with a small behaviour (a bob and a spin), 500 of
/// them running a routine that waits a second at a time, stepped at 60 frames a second.
/// </summary>
public static class FrameCoreBenchmark
{
    public const int Objects = 2_000;
    public const int Routines = 500;
    public const int Frames = 10_000;

    public static void Run()
    {
        var world = new World();
        world.BeginBuild();
        for (var i = 0; i < Objects; i++)
        {
            var obj = world.Create("mover" + i);
            obj.Transform.Position = new System.Numerics.Vector3(i % 50, 0, i / 50);
            obj.Add<Bobber>().RunsRoutine = i < Routines;
        }

        world.EndBuild();
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), Frames, warmup: 600);
        Console.WriteLine(stats.Line("frame-core"));
    }

    private sealed class Bobber : Behaviour
    {
        public bool RunsRoutine;
        private float phase;
        public int Ticks;

        protected override void OnFirstFrame()
        {
            phase = Transform.Position.X;
            if (RunsRoutine)
            {
                StartRoutine(Tick());
            }
        }

        protected override void OnFrame()
        {
            phase += World.Time.Delta;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { Y = MathF.Sin(phase) * 0.5f };
            Transform.Rotate(System.Numerics.Vector3.UnitY, 30f * World.Time.Delta);
        }

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(1);
                Ticks++;
            }
        }
    }
}
