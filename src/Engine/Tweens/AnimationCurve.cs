namespace Caprivolt.Engine.Tweens;

/// <summary>
/// A curve through key frames, cubic Hermite between neighbouring keys, held flat before the first
/// and after the last key. Used as a custom ease: the tween reads it over the time span of its keys.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyArray;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyArray = (Keyframe[])keys.Clone();
        Sort();
    }

    /// <summary>A copy of the keys; assigning replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyArray.Clone();
        set
        {
            keyArray = (Keyframe[])value.Clone();
            Sort();
        }
    }

    public int length => keyArray.Length;

    public Keyframe this[int index] => keyArray[index];

    /// <summary>Adds a key in time order and returns its index; a key at an existing time replaces nothing and gives -1.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keyArray.Length && keyArray[i].time < key.time) i++;
        if (i < keyArray.Length && keyArray[i].time == key.time) return -1;
        var next = new Keyframe[keyArray.Length + 1];
        Array.Copy(keyArray, 0, next, 0, i);
        next[i] = key;
        Array.Copy(keyArray, i, next, i + 1, keyArray.Length - i);
        keyArray = next;
        return i;
    }

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => keyArray.Length > 0 ? keyArray[0].time : 0f;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keyArray.Length > 0 ? keyArray[^1].time : 0f;

    public float Evaluate(float time)
    {
        var k = keyArray;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[lo + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float u = (time - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth step between two points (flat at both ends).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    private void Sort()
    {
        // Insertion sort keeps keys of equal time in the order given.
        for (int i = 1; i < keyArray.Length; i++)
        {
            var key = keyArray[i];
            int j = i - 1;
            while (j >= 0 && keyArray[j].time > key.time)
            {
                keyArray[j + 1] = keyArray[j];
                j--;
            }
            keyArray[j + 1] = key;
        }
    }
}
