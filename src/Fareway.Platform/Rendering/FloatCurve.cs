namespace Fareway.Platform.Rendering;

/// <summary>
/// A function from float to float given by keys (time, value), straight lines between them and flat
/// before the first and after the last. Terrain painting weighs its layers with these.
/// </summary>
public sealed class FloatCurve
{
    private readonly List<(float Time, float Value)> keys = [];

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        foreach (var (time, value) in keys)
        {
            AddKey(time, value);
        }
    }

    public static FloatCurve Constant(float value) => new((0, value), (1, value));

    public static FloatCurve Linear(float fromTime, float fromValue, float toTime, float toValue) => new((fromTime, fromValue), (toTime, toValue));

    public IReadOnlyList<(float Time, float Value)> Keys => keys;

    public void AddKey(float time, float value)
    {
        var index = keys.FindIndex(k => k.Time > time);
        keys.Insert(index < 0 ? keys.Count : index, (time, value));
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return 0;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * ((time - t0) / (t1 - t0));
            }
        }

        return keys[^1].Value;
    }
}
