using System.Globalization;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Mission;

/// <summary>
/// A stand-alone level countdown. It never stops: at zero and below it shows the fail panel every second
/// while the display runs on into negative values behind it.
/// </summary>
public sealed class Timer : Behaviour
{
    public Text? timeText;
    public SceneObject? LFail;
    public float startTime;

    protected override void OnFirstFrame()
    {
        World.Time.Scale = 1;
        StartRoutine(CountDown());
    }

    /// <summary>Minutes and seconds of a float countdown, each rounded down and written with at least two digits.</summary>
    public static string Format(float seconds)
    {
        var minutes = MathF.Floor(seconds / 60f);
        var rest = MathF.Floor(seconds % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait> CountDown()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            startTime -= 1;
            timeText!.Value = Format(startTime);
            if (startTime <= 0)
            {
                World.Time.Scale = 1;
                LFail!.SetActive(true);
            }
        }
    }
}
