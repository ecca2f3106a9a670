namespace Torvo.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on either side.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve through keys sorted by time, cubic Hermite between neighbours (the out-slope of the left key and
/// the in-slope of the right key). Before the first key the curve holds the first value, after the last key the
/// last value. An infinite slope makes a step: the left value holds until the right key's time.
/// An empty curve evaluates to 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys;
    }

    /// <summary>Ease-in-out from (timeStart, valueStart) to (timeEnd, valueEnd): both slopes zero.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueEnd))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The value <paramref name="value"/> from timeStart to timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A copy of the keys in time order. Assigning sorts a copy by time; of keys with equal times the first is kept.</summary>
    public Keyframe[] keys
    {
        get => [.. _keys];
        set
        {
            _keys.Clear();
            if (value is null) return;
            foreach (var k in value.OrderBy(k => k.time))
                if (_keys.Count == 0 || _keys[^1].time != k.time) _keys.Add(k);
        }
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Inserts a key in time order and returns its index; −1 (and no change) when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].time < key.time) i++;
        if (i < _keys.Count && _keys[i].time == key.time) return -1;
        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Inserts a key with smooth slopes: the slope between its neighbours, or zero at an end of the curve.</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        if (i < 0) return -1;
        if (i > 0 && i < _keys.Count - 1)
        {
            var prev = _keys[i - 1];
            var next = _keys[i + 1];
            float slope = (next.value - prev.value) / (next.time - prev.time);
            _keys[i] = new Keyframe(time, value, slope, slope);
        }
        return i;
    }

    /// <summary>Replaces the key at index (re-sorting if its time moved) and returns its new index; −1 when another key has that time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = _keys[index];
        _keys.RemoveAt(index);
        int i = AddKey(key);
        if (i >= 0) return i;
        _keys.Insert(index, old);
        return -1;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/> (see the class summary).</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[n - 1].time) return _keys[n - 1].value;

        int hi = 1;
        while (_keys[hi].time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float dt = b.time - a.time;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
