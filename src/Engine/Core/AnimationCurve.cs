namespace Engine;

/// <summary>A curve through keyframes (time, value, tangents), evaluated with cubic Hermite segments.
/// Its JSON form is {"keys":[{"time":..,"value":..,"inTangent":..,"outTangent":..},...]}.</summary>
public sealed class AnimationCurve
{
    public struct Keyframe
    {
        public float time;
        public float value;
        public float inTangent;
        public float outTangent;

        public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
        {
            this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
        }
    }

    public Keyframe[] keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { this.keys = keys.OrderBy(k => k.time).ToArray(); }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        var k = keys;
        if (k is null || k.Length == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = 1;
        while (k[i].time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
