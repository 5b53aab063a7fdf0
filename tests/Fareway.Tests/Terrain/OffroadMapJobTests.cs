using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

public sealed class OffroadMapJobTests
{
    [Fact]
    public void An_aborted_job_is_never_done_and_hands_on_no_map()
    {
        var heights = OffroadFixtures.Heights(OffroadFixtures.SmallResolution, 2);
        var before = (float[,])heights.Clone();
        var job = new OffroadMapJob(heights, OffroadTerrain.Size, OffroadTerrain.WaterLevel);
        job.Start();
        job.Abort();

        Assert.False(job.IsDone);
        Assert.False(job.Update());
        Assert.Null(job.Layout);
        // The job carves its own copy: the heights it was given are never half-carved.
        MapFixtures.AssertSameBits(before, heights, "the heights handed to an aborted job");
    }

    [Fact]
    public void The_job_reports_progress_and_is_done_with_a_whole_layout()
    {
        var job = new OffroadMapJob(OffroadFixtures.Heights(OffroadFixtures.SmallResolution, 2), OffroadTerrain.Size, OffroadTerrain.WaterLevel);
        Assert.Equal(0f, job.Progress);
        job.Start();

        Assert.True(MapFixtures.PollUntilDone(job));
        Assert.Equal(1f, job.Progress);
        Assert.NotNull(job.Map);
        Assert.Equal(15, job.Layout!.Jobs.Count);
    }
}
