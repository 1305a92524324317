using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Gyrodial.Toolkit;

/// <summary>
/// Shrinks an opaque RGBA picture: each target pixel is the rounded mean of the source pixels it
/// covers, the block [x·sw/dw, (x+1)·sw/dw) × [y·sh/dh, (y+1)·sh/dh). Halving, the common case of a
/// camera picture shown at half its size, takes a vector path.
/// </summary>
internal static class PictureShrink
{
    /// <summary>
    /// Fills <paramref name="dst"/> (dw × dh × 4 bytes) from <paramref name="src"/> (sw × sh × 4);
    /// <paramref name="sums"/> is scratch of at least sw × 4 entries. The target is not larger than the source.
    /// </summary>
    public static void Run(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int[] sums)
    {
        if (dw <= 0 || dh <= 0 || dw > sw || dh > sh) throw new ArgumentOutOfRangeException(nameof(dw), "the target must be within the source");
        if (src.Length < sw * sh * 4 || dst.Length < dw * dh * 4 || sums.Length < sw * 4) throw new ArgumentException("a buffer is too small");
        if (sw == 2 * dw && sh == 2 * dh && Sse2.IsSupported) Halve(src, sw, dst, dw, dh);
        else Blocks(src, sw, sh, dst, dw, dh, sums);
    }

    static void Halve(ReadOnlySpan<byte> src, int sw, Span<byte> dst, int dw, int dh)
    {
        var two = Vector128.Create((ushort)2);
        for (int y = 0; y < dh; y++)
        {
            var a = src.Slice(2 * y * sw * 4, sw * 4);
            var b = src.Slice((2 * y + 1) * sw * 4, sw * 4);
            var row = dst.Slice(y * dw * 4, dw * 4);
            int x = 0;
            // Eight source pixels of each row at a time make four target pixels.
            for (; x + 4 <= dw; x += 4)
            {
                var first = Pairs(Vector128.Create(a.Slice(x * 8, 16)), Vector128.Create(b.Slice(x * 8, 16)), two);
                var second = Pairs(Vector128.Create(a.Slice(x * 8 + 16, 16)), Vector128.Create(b.Slice(x * 8 + 16, 16)), two);
                Vector128.Narrow(first, second).CopyTo(row.Slice(x * 4, 16));
            }
            for (; x < dw; x++)
                for (int c = 0; c < 4; c++)
                    row[x * 4 + c] = (byte)((a[x * 8 + c] + a[x * 8 + 4 + c] + b[x * 8 + c] + b[x * 8 + 4 + c] + 2) >> 2);
        }
    }

    /// <summary>Four pixels of two rows into the rounded means of their two 2 × 2 blocks, as 16-bit channels.</summary>
    static Vector128<ushort> Pairs(Vector128<byte> a, Vector128<byte> b, Vector128<ushort> two)
    {
        // Channels of pixels 0 and 1, and of 2 and 3, each summed over both rows.
        var lo = (Vector128.WidenLower(a) + Vector128.WidenLower(b)).AsUInt64();
        var hi = (Vector128.WidenUpper(a) + Vector128.WidenUpper(b)).AsUInt64();
        // Pixels 0 and 2 beside 1 and 3, so one add sums each block.
        var even = Sse2.UnpackLow(lo, hi).AsUInt16();
        var odd = Sse2.UnpackHigh(lo, hi).AsUInt16();
        return Vector128.ShiftRightLogical(even + odd + two, 2);
    }

    static void Blocks(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int[] sums)
    {
        int stride = sw * 4;
        var acc = sums.AsSpan(0, stride);
        for (int y = 0; y < dh; y++)
        {
            int y0 = (int)((long)y * sh / dh), y1 = (int)((long)(y + 1) * sh / dh);
            acc.Clear();
            for (int r = y0; r < y1; r++) Accumulate(src.Slice(r * stride, stride), acc);
            var row = dst.Slice(y * dw * 4, dw * 4);
            // A source pixel's four channel sums at once.
            var pixels = MemoryMarshal.Cast<int, Vector128<int>>(acc);
            for (int x = 0; x < dw; x++)
            {
                int x0 = (int)((long)x * sw / dw), x1 = (int)((long)(x + 1) * sw / dw);
                int n = (x1 - x0) * (y1 - y0);
                var sum = Vector128<int>.Zero;
                for (int i = x0; i < x1; i++) sum += pixels[i];
                // A fraction of the mean is at least 1/n, far above the epsilon, so the floor is exact.
                double inv = 1.0 / n, half = n / 2;
                for (int c = 0; c < 4; c++)
                    row[x * 4 + c] = (byte)(int)((sum.GetElement(c) + half) * inv + 1e-9);
            }
        }
    }

    /// <summary>Adds a row of bytes into the sums.</summary>
    static void Accumulate(ReadOnlySpan<byte> row, Span<int> acc)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && row.Length >= Vector<byte>.Count)
        {
            var sums = MemoryMarshal.Cast<int, Vector<int>>(acc);
            int n = Vector<byte>.Count, lanes = Vector<int>.Count;
            for (; i + n <= row.Length; i += n)
            {
                Vector.Widen(new Vector<byte>(row.Slice(i, n)), out var lo, out var hi);
                Vector.Widen(lo, out var a, out var b);
                Vector.Widen(hi, out var c, out var d);
                int v = i / lanes;
                sums[v] += Vector.AsVectorInt32(a);
                sums[v + 1] += Vector.AsVectorInt32(b);
                sums[v + 2] += Vector.AsVectorInt32(c);
                sums[v + 3] += Vector.AsVectorInt32(d);
            }
        }
        for (; i < row.Length; i++) acc[i] += row[i];
    }
}
