/*
 * Checks how a comma-separated text of name=value pairs becomes render settings, and that None has
 * every saving off.
 */
using Fareway.Desktop.Backend;

namespace Fareway.Desktop.Tests;

public class RenderTuningTests
{
    /// <summary>
    /// Null and empty text give the defaults. Spaces around names and values are ignored, and 0,
    /// off and false all switch off. A negative or non-numeric flush, an unknown name and a name
    /// without a value change nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 32, true, true, true, true)]
    [InlineData("", 32, true, true, true, true)]
    [InlineData("flush=0,lean=off,sort=off,far=off,cull=off", 0, false, false, false, false)]
    [InlineData("flush=16", 16, true, true, true, true)]
    [InlineData(" lean = 0 , far=false ", 32, false, true, false, true)]
    [InlineData("flush=-3,flush=x,colour=off,sort", 32, true, true, true, true)]
    public void The_environment_switches_each_saving_and_ignores_what_it_does_not_know(string? text, int flushEvery, bool lean, bool sort, bool far, bool cull)
    {
        var tuning = RenderTuning.Parse(text);
        Assert.Equal(new RenderTuning { FlushEvery = flushEvery, LeanShader = lean, OpaqueNearestFirst = sort, FarDetail = far, CullMembers = cull }, tuning);
        Assert.Equal(new RenderTuning { FlushEvery = 0, LeanShader = false, OpaqueNearestFirst = false, FarDetail = false, CullMembers = false }, RenderTuning.None);
    }
}
