using Fareway.Desktop.Backend;

namespace Fareway.Desktop.Tests;

public class RenderTuningTests
{
    [Theory]
    [InlineData(null, 8, true, true, true)]
    [InlineData("", 8, true, true, true)]
    [InlineData("flush=0,lean=off,sort=off,far=off", 0, false, false, false)]
    [InlineData("flush=16", 16, true, true, true)]
    [InlineData(" lean = 0 , far=false ", 8, false, true, false)]
    [InlineData("flush=-3,flush=x,colour=off,sort", 8, true, true, true)]
    public void The_environment_switches_each_saving_and_ignores_what_it_does_not_know(string? text, int flushEvery, bool lean, bool sort, bool far)
    {
        var tuning = RenderTuning.Parse(text);
        Assert.Equal(new RenderTuning { FlushEvery = flushEvery, LeanShader = lean, OpaqueNearestFirst = sort, FarDetail = far }, tuning);
    }
}
