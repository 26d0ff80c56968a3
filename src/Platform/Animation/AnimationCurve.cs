namespace Greyhalls.Platform.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the curve's slope arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value that changes over time, given by keys and shaped between them by cubic Hermite segments:
/// the tool of glow cycles, easing and fades that should not move at a constant rate.
/// </summary>
/// <remarks>
/// Keys are kept in time order whatever order they are added in. Between two keys the curve runs
/// from the first key's value with its <see cref="Keyframe.OutTangent"/> to the second's with its
/// <see cref="Keyframe.InTangent"/> (slopes in value per unit of time). Before the first key and after
/// the last the curve holds that key's value; a curve without keys is 0 everywhere. Evaluating
/// allocates nothing, so it may run every frame.
/// </remarks>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    /// <summary>A curve through <paramref name="keys"/> (in any order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order; do not hold across a change of the curve.</summary>
    public ReadOnlySpan<Keyframe> Keys => keys;

    /// <summary>How many keys the curve has.</summary>
    public int Length => keys.Length;

    /// <summary>Adds a key, keeping the keys in time order; a key at the time of an existing one replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        int i = Array.FindIndex(keys, k => k.Time == key.Time);
        if (i >= 0) { keys[i] = key; return; }
        var grown = new Keyframe[keys.Length + 1];
        int at = 0;
        while (at < keys.Length && keys[at].Time < key.Time) at++;
        Array.Copy(keys, 0, grown, 0, at);
        grown[at] = key;
        Array.Copy(keys, at, grown, at + 1, keys.Length - at);
        keys = grown;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A curve that starts and ends at rest (flat tangents): slow, faster through the middle, slow again.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>The same value at every time.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));
}
