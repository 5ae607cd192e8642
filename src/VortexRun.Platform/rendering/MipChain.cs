using System.Numerics;

namespace VortexRun.Platform;

/// <summary>
/// The smaller levels of a texture, made on the processor: each level averages 2 × 2 pixels of the one
/// before, down to 1 × 1. A software GL makes them far slower, and the textures of the first frame all
/// want them at once.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a full chain: each half the size before it (rounded down, at least 1), down to 1 × 1.</summary>
    public static int LevelCount(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>All levels of an RGBA8 image, largest first, back to back; the first is a copy of <paramref name="pixels"/>.</summary>
    public static byte[] Build(byte[] pixels, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        var data = GC.AllocateUninitializedArray<byte>(checked((int)total));
        Buffer.BlockCopy(pixels, 0, data, 0, width * height * 4);
        int src = 0, sw = width, sh = height, dst = width * height * 4;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var halving = new Halving(data, src, sw, sh, dst, dw);
            // Large levels in bands on the pool; a small one is quicker than handing it out.
            if (dw * dh >= 64 * 1024) Parallel.For(0, dh, halving.Row);
            else for (int y = 0; y < dh; y++) halving.Row(y);
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return data;
    }

    private sealed class Halving
    {
        private readonly byte[] _data;
        private readonly int _src, _sw, _sh, _dst, _dw;

        public Halving(byte[] data, int src, int sw, int sh, int dst, int dw)
        {
            _data = data; _src = src; _sw = sw; _sh = sh; _dst = dst; _dw = dw;
        }

        public void Row(int y)
        {
            var d = _data;
            // A side of 1 pixel is taken twice, so a 1-wide or 1-high level halves along the other side only.
            int r0 = _src + Math.Min(2 * y, _sh - 1) * _sw * 4;
            int r1 = _src + Math.Min(2 * y + 1, _sh - 1) * _sw * 4;
            int o = _dst + y * _dw * 4;
            for (int x = 0; x < _dw; x++)
            {
                int c0 = Math.Min(2 * x, _sw - 1) * 4, c1 = Math.Min(2 * x + 1, _sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    d[o + c] = (byte)((d[r0 + c0 + c] + d[r0 + c1 + c] + d[r1 + c0 + c] + d[r1 + c1 + c] + 2) >> 2);
                o += 4;
            }
        }
    }
}
