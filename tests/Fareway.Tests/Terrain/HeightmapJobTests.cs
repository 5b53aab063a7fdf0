using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

public sealed class HeightmapJobTests
{
    private static float[,] Reference(int resolution)
    {
        var reference = MapFixtures.Builder(resolution);
        reference.UseScalarReference = true;
        reference.Generate();
        return reference.Heightmap;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_job_is_done_only_once_the_whole_map_is_written(int workers)
    {
        var job = MapFixtures.Builder(new GatedBuilder(readsBeforeHold: 40), 65);
        job.WorkerCount = workers;
        Assert.False(job.isRunning);

        job.Start();
        Assert.True(job.WaitUntilHeld());

        Assert.True(job.isRunning);
        Assert.False(job.IsDone);
        Assert.False(job.Update());
        Assert.InRange(job.Progress, 0f, 0.99f);

        job.Release();
        Assert.True(MapFixtures.PollUntilDone(job));
        Assert.True(job.isRunning);
        Assert.Equal(1f, job.Progress);
        MapFixtures.AssertSameBits(Reference(65), job.Heightmap, "the map seen done");
    }

    [Fact]
    public void A_thread_held_up_in_the_middle_of_a_row_does_not_hold_up_the_map()
    {
        // As on a busy machine, where the system may leave one thread waiting for a while.
        var job = MapFixtures.Builder(new GatedBuilder(readsBeforeHold: 100, holdOnlyOne: true), 65);
        job.WorkerCount = 4;
        job.Start();
        Assert.True(job.WaitUntilHeld());

        Assert.True(MapFixtures.PollUntilDone(job));
        MapFixtures.AssertSameBits(Reference(65), job.Heightmap, "the map done while one thread was held");
        job.Release();
    }

    [Fact]
    public void The_worker_writes_the_progress_a_loading_bar_shows()
    {
        // Held after 30 of 65 rows: one point read per sample, one worker.
        var job = MapFixtures.Builder(new GatedBuilder(readsBeforeHold: 30 * 65 + 1), 65);
        job.UseScalarReference = true;
        job.Start();
        Assert.True(job.WaitUntilHeld());

        Assert.Equal(30f / 65f, job.Progress);
        job.Release();
        Assert.True(MapFixtures.PollUntilDone(job));
    }

    [Fact]
    public void Finishing_runs_once_for_each_poll_that_finds_the_job_done()
    {
        var job = MapFixtures.Builder(new CountingFinish(), 17);
        job.Start();
        Assert.True(MapFixtures.PollUntilDone(job));
        Assert.True(job.Update());
        Assert.Equal(2, job.Finishes);
    }

    [Fact]
    public void An_aborted_job_never_becomes_done_and_its_half_written_map_is_not_applied()
    {
        var world = new Fareway.Platform.Core.World();
        var terrain = world.Create("terrain").Add<Fareway.Platform.Terrain.TerrainSurface>();
        terrain.HeightmapResolution = 65;
        var generation = new TerrainGeneration { terrain = terrain };
        var untouched = terrain.Version;

        var job = MapFixtures.Builder(new GatedBuilder(readsBeforeHold: 20 * 65 + 5), 65);
        job.UseScalarReference = true;
        generation.terrainbuilder = job;
        job.Start();
        Assert.True(job.WaitUntilHeld());

        var aborting = new Thread(job.Abort);
        aborting.Start();
        Assert.True(SpinWait.SpinUntil(() => job.AbortSeen, GatedBuilder.Patience));
        job.Release();
        Assert.True(aborting.Join(GatedBuilder.Patience), "abort returns once the worker has stopped");

        for (var poll = 0; poll < 5; poll++)
        {
            Assert.False(job.Update());
            Assert.False(generation.ApplyWhenDone());
        }

        Assert.False(job.IsDone);
        Assert.Null(job.Failure);
        Assert.True(job.Progress < 1f);
        // The worker stopped part-way: the last rows were never written, and none of it reached the terrain.
        Assert.Equal(0f, job.Heightmap[64, 32]);
        Assert.NotEqual(0f, job.Heightmap[0, 32]);
        Assert.Equal(untouched, terrain.Version);
        Assert.Equal(0f, terrain.GetHeight(0, 32));
    }

    [Fact]
    public void Aborting_a_finished_job_leaves_it_not_done()
    {
        var job = MapFixtures.Builder(17);
        job.Start();
        Assert.True(MapFixtures.PollUntilDone(job));

        job.Abort();
        Assert.False(job.IsDone);
        Assert.False(job.Update());
    }

    [Fact]
    public void A_failing_generator_leaves_the_job_not_done_and_says_why()
    {
        var job = MapFixtures.Builder(new GatedBuilder(readsBeforeHold: 3, failWhenHeld: true), 33);
        job.Start();
        Assert.True(job.WaitUntilHeld());
        job.Release();

        Assert.True(SpinWait.SpinUntil(() => job.Failure is not null, GatedBuilder.Patience));
        Assert.False(job.IsDone);
        Assert.False(job.Update());
        Assert.Contains("generator failed", job.Failure!.Message);
    }

    [Fact]
    public void A_job_is_started_once()
    {
        var job = MapFixtures.Builder(9);
        job.Start();
        Assert.Throws<InvalidOperationException>(job.Start);
        Assert.True(MapFixtures.PollUntilDone(job));
    }

    private sealed class CountingFinish : Heightmapbuilder
    {
        public int Finishes { get; private set; }

        protected override void OnFinished() => Finishes++;
    }
}
