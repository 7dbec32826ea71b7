using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Moves along a Catmull-Rom curve through the given points, at constant speed along the curve:
/// each segment is sampled at <see cref="SamplesPerSegment"/> points and progress is spread over the
/// length of that polyline. The path starts where the object is; when the first point is elsewhere,
/// the object's position becomes the first point.
/// </summary>
internal sealed class PathTween : TweenCore
{
    internal const int SamplesPerSegment = 10;

    internal bool Local;
    private Vector3[] _given = new Vector3[4];
    private int _givenCount;
    private Vector3[] _controls = new Vector3[4];
    private Vector3[] _samples = new Vector3[32];
    private float[] _distance = new float[32];
    private int _sampleCount;
    private float _length;

    internal void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_given.Length < points.Length) _given = new Vector3[points.Length];
        points.CopyTo(_given);
        _givenCount = points.Length;
    }

    protected override bool Startup()
    {
        var start = Local ? Subject!.LocalPosition : Subject!.Position;
        int n = 0;
        Ensure(ref _controls, _givenCount + 1);
        _controls[n++] = start;
        for (int i = 0; i < _givenCount; i++)
        {
            var p = Relative ? start + _given[i] : _given[i];
            if (i == 0 && Vector3.DistanceSquared(p, start) <= 1e-8f) continue; // first point is the start
            _controls[n++] = p;
        }
        Sample(_controls.AsSpan(0, n));
        return true;
    }

    private void Sample(ReadOnlySpan<Vector3> c)
    {
        int m = c.Length;
        int count = (m - 1) * SamplesPerSegment + 1;
        Ensure(ref _samples, count);
        if (_distance.Length < count) _distance = new float[Math.Max(count, _distance.Length * 2)];
        int k = 0;
        for (int s = 0; s < m - 1; s++)
        {
            // the ends are mirrored, so the curve leaves the first point and meets the last one head-on
            var p0 = s > 0 ? c[s - 1] : 2f * c[0] - c[1];
            var p3 = s + 2 < m ? c[s + 2] : 2f * c[m - 1] - c[m - 2];
            for (int j = 0; j < SamplesPerSegment; j++)
                _samples[k++] = CatmullRom(p0, c[s], c[s + 1], p3, j / (float)SamplesPerSegment);
        }
        _samples[k++] = c[m - 1];
        _sampleCount = k;
        _distance[0] = 0f;
        for (int i = 1; i < k; i++) _distance[i] = _distance[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        _length = _distance[k - 1];
    }

    internal static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    protected override void Apply(float t, int loop)
    {
        var p = PointAt(t * _length);
        if (loop != 0) p += (_samples[_sampleCount - 1] - _samples[0]) * loop;
        if (Local) Subject!.LocalPosition = p;
        else Subject!.Position = p;
    }

    /// <summary>The point <paramref name="d"/> along the sampled path; beyond the ends (back eases) it carries on straight.</summary>
    private Vector3 PointAt(float d)
    {
        int n = _sampleCount;
        if (n == 1 || _length <= 0f) return _samples[0];
        if (d <= 0f) return _samples[0] + Direction(0, 1) * d;
        if (d >= _length) return _samples[n - 1] + Direction(n - 2, n - 1) * (d - _length);
        int lo = 0, hi = n - 1; // _distance[lo] <= d < _distance[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distance[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = _distance[hi] - _distance[lo];
        return span <= 0f ? _samples[hi] : Vector3.Lerp(_samples[lo], _samples[hi], (d - _distance[lo]) / span);
    }

    private Vector3 Direction(int a, int b) => (_samples[b] - _samples[a]).NormalizedOrZero();

    protected override float SpeedDistance() => _length;

    protected override void ClearKind()
    {
        _givenCount = 0;
        _sampleCount = 0;
        _length = 0f;
    }

    internal override void ReturnToPool() => TweenPool<PathTween>.Return(this);

    private static void Ensure(ref Vector3[] buffer, int count)
    {
        if (buffer.Length < count) buffer = new Vector3[Math.Max(count, buffer.Length * 2)];
    }
}
