using System.Runtime.CompilerServices;

namespace Skelvane.Desktop;

/// <summary>
/// Signed distance fields of glyph coverage images, so one atlas draws text at any size and its outline at any
/// width. Whole-pixel distances come from an exact Euclidean distance transform of the thresholded glyph; pixels on
/// the glyph's edge take their distance from their coverage, which keeps the edge itself where the rasteriser put it.
/// </summary>
internal sealed class DistanceField
{
    private const float Far = 1e20f;
    private float[] _inside = [], _outside = [], _f = [], _d = [], _z = [];
    private int[] _v = [];

    /// <summary>
    /// The field of a <paramref name="width"/> × <paramref name="height"/> coverage image (0..255, row by row),
    /// padded by <paramref name="spread"/> pixels on every side: 128 on the edge, 255 at <paramref name="spread"/>
    /// pixels inside, 0 at <paramref name="spread"/> pixels outside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] Build(ReadOnlySpan<byte> coverage, int width, int height, int spread)
    {
        int w = width + 2 * spread, h = height + 2 * spread, n = w * h;
        Ensure(n, Math.Max(w, h));
        for (int i = 0; i < n; i++) { _inside[i] = Far; _outside[i] = Far; }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y + spread) * w + x + spread;
                // distances to the nearest pixel of the other side
                if (coverage[y * width + x] >= 128) _outside[i] = 0f;
                else _inside[i] = 0f;
            }
        // every padding pixel is outside
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < spread || y < spread || x >= spread + width || y >= spread + height) _inside[y * w + x] = 0f;
        Transform(_inside, w, h);
        Transform(_outside, w, h);
        var result = new byte[n];
        float scale = 127.5f / spread;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int cx = x - spread, cy = y - spread;
                int c = cx >= 0 && cy >= 0 && cx < width && cy < height ? coverage[cy * width + cx] : 0;
                float d = c > 0 && c < 255
                    ? c / 255f - 0.5f
                    : c >= 128 ? MathF.Sqrt(_inside[i]) - 0.5f : 0.5f - MathF.Sqrt(_outside[i]);
                result[i] = (byte)Math.Clamp((int)MathF.Round(127.5f + d * scale), 0, 255);
            }
        return result;
    }

    private void Ensure(int n, int line)
    {
        if (_inside.Length < n) { _inside = new float[n]; _outside = new float[n]; }
        if (_f.Length < line) { _f = new float[line]; _d = new float[line]; _v = new int[line]; _z = new float[line + 1]; }
    }

    // squared distances to the nearest zero, columns then rows
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Transform(float[] grid, int w, int h)
    {
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) _f[y] = grid[y * w + x];
            Line(h);
            for (int y = 0; y < h; y++) grid[y * w + x] = _d[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, _f, 0, w);
            Line(w);
            Array.Copy(_d, 0, grid, y * w, w);
        }
    }

    private float Meet(int q, int p) => (_f[q] + q * q - (_f[p] + p * p)) / (2f * (q - p));

    // the lower envelope of parabolas over one line of samples
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Line(int n)
    {
        int k = 0;
        _v[0] = 0;
        _z[0] = float.NegativeInfinity;
        _z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Meet(q, _v[k]);
            while (s <= _z[k]) s = Meet(q, _v[--k]);
            k++;
            _v[k] = q;
            _z[k] = s;
            _z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (_z[k + 1] < q) k++;
            int p = _v[k];
            _d[q] = (q - p) * (q - p) + _f[p];
        }
    }
}
