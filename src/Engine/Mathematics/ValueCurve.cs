namespace Mudlark.Engine.Mathematics;

/// <summary>
/// A value over time through keys, Hermite between neighbours. An infinite tangent holds the value of the
/// key before it until the next key (a stepped curve).
/// </summary>
public sealed class ValueCurve
{
    private readonly List<CurveKey> _keys = new();

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Adds a key with the tangents given, keeping the keys in time order.</summary>
    public void AddKey(CurveKey key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time <= key.Time) i++;
        _keys.Insert(i, key);
    }

    /// <summary>Adds a key and derives smooth tangents for it and its neighbours from the keys around them.</summary>
    public void AddKey(float time, float value)
    {
        AddKey(new CurveKey(time, value));
        for (int i = 0; i < _keys.Count; i++)
        {
            var k = _keys[i];
            float slope = Slope(i);
            _keys[i] = k with { InTangent = slope, OutTangent = slope };
        }
    }

    private float Slope(int i)
    {
        var before = _keys[Math.Max(0, i - 1)];
        var after = _keys[Math.Min(_keys.Count - 1, i + 1)];
        float dt = after.Time - before.Time;
        return dt > 0f ? (after.Value - before.Value) / dt : 0f;
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float span = b.Time - a.Time;
        float t = (time - a.Time) / span, t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * a.Value + (t3 - 2f * t2 + t) * span * a.OutTangent
            + (-2f * t3 + 3f * t2) * b.Value + (t3 - t2) * span * b.InTangent;
    }
}
