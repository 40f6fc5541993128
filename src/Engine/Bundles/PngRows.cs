/*
 * Turns inflated PNG scanlines into RGBA pixels, and computes the CRC-32 that guards each chunk.
 * For each row, PngDecoder first has PngFilters.Unfilter rebuild the bytes in place, then, unless
 * the image is already RGBA, has PngRowConverter.ToRgba expand them into the output. Rows must go
 * top to bottom, because the filters read the finished row above as well as finished bytes to the
 * left. PngRowConverter holds the palette prepared once per image; the filters keep nothing
 * between calls. PngCrc stands apart from the rows and is used while chunks are being walked.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PicturePuzzle.Engine.Bundles;

/// <summary>Undoes PNG row filters a whole row at a time: vectors where a filter allows, tight loops where it chains.</summary>
internal static class PngFilters
{
    /// <param name="prev">The row above, unfiltered; empty on the first row, which filters against zeros.</param>
    public static void Unfilter(int filter, int y, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        // Filters work on bytes, not samples: bpp is the distance in bytes to the same channel of
        // the pixel on the left. Sums wrap modulo 256, so a stored 10 over a left byte of 250
        // gives 4.
        switch (filter)
        {
            case 0:
                break;
            case 1:
                Sub(cur, bpp);
                break;
            case 2:
                // With zeros above there is nothing to add, so the first row is already finished.
                if (!prev.IsEmpty) Up(cur, prev);
                break;
            case 3:
                if (prev.IsEmpty) AverageFirstRow(cur, bpp);
                else if (bpp == 4) Average4(cur, prev);
                else Average(cur, prev, bpp);
                break;
            case 4:
                // Against a row of zeros the predictor is always the left byte.
                if (prev.IsEmpty) Sub(cur, bpp);
                else if (bpp == 4 && Vector128.IsHardwareAccelerated) Paeth4(cur, prev);
                else Paeth(cur, prev, bpp);
                break;
            default:
                throw new BundleFormatException($"PNG row {y} has unknown filter {filter}");
        }
    }

    private static void Sub(Span<byte> cur, int bpp)
    {
        if (bpp == 4 && Vector128.IsHardwareAccelerated)
        {
            Sub4(cur);
            return;
        }
        // Goes left to right because each byte needs its finished left neighbour. The first pixel
        // has none and stays as stored.
        for (var x = bpp; x < cur.Length; x++) cur[x] += cur[x - bpp];
    }

    /// <summary>Four pixels at a time: a running sum within the vector, then the last pixel of the block before.</summary>
    private static void Sub4(Span<byte> cur)
    {
        ref var start = ref MemoryMarshal.GetReference(cur);
        // Holds the last finished pixel of the previous block in all four pixel slots; zero stands
        // for the missing pixel left of the row.
        var carry = Vector128<byte>.Zero;
        var x = 0;
        for (; x + 16 <= cur.Length; x += 16)
        {
            var v = Vector128.LoadUnsafe(ref start, (nuint)x);
            // Indices of 16 and over read as zero, so these shift the vector up by one and by two pixels.
            v += Vector128.Shuffle(v, Vector128.Create((byte)16, 16, 16, 16, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11));
            // Two shifted adds make the running sum: pixels 1, 2, 3, 4 become 1, 3, 5, 7 and then
            // 1, 3, 6, 10.
            v += Vector128.Shuffle(v, Vector128.Create((byte)16, 16, 16, 16, 16, 16, 16, 16, 0, 1, 2, 3, 4, 5, 6, 7));
            v += carry;
            v.StoreUnsafe(ref start, (nuint)x);
            carry = Vector128.Shuffle(v, Vector128.Create((byte)12, 13, 14, 15, 12, 13, 14, 15, 12, 13, 14, 15, 12, 13, 14, 15));
        }
        // Finishes the pixels left after the last full block. If no block ran, x is still 0 and
        // must move to 4, since the first pixel has no left neighbour.
        for (x = Math.Max(x, 4); x < cur.Length; x++) cur[x] += cur[x - 4];
    }

    private static void Up(Span<byte> cur, ReadOnlySpan<byte> prev)
    {
        // The vector loads through these references are not bounds checked, so prev must be at
        // least as long as cur.
        ref var c = ref MemoryMarshal.GetReference(cur);
        ref var p = ref MemoryMarshal.GetReference(prev);
        var x = 0;
        // Each loop resumes at the x where the last one stopped: a 100-byte row takes three
        // 32-byte steps, no 16-byte step and four single bytes.
        if (Vector256.IsHardwareAccelerated)
            for (; x + 32 <= cur.Length; x += 32)
                (Vector256.LoadUnsafe(ref c, (nuint)x) + Vector256.LoadUnsafe(ref p, (nuint)x)).StoreUnsafe(ref c, (nuint)x);
        if (Vector128.IsHardwareAccelerated)
            for (; x + 16 <= cur.Length; x += 16)
                (Vector128.LoadUnsafe(ref c, (nuint)x) + Vector128.LoadUnsafe(ref p, (nuint)x)).StoreUnsafe(ref c, (nuint)x);
        for (; x < cur.Length; x++) cur[x] += prev[x];
    }

    private static void AverageFirstRow(Span<byte> cur, int bpp)
    {
        for (var x = bpp; x < cur.Length; x++) cur[x] += (byte)(cur[x - bpp] >> 1);
    }

    private static void Average(Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        for (var x = 0; x < bpp; x++) cur[x] += (byte)(prev[x] >> 1);
        // The sum is an int, so its ninth bit survives until the shift: 255 and 255 average to
        // 255.
        for (var x = bpp; x < cur.Length; x++) cur[x] += (byte)((cur[x - bpp] + prev[x]) >> 1);
    }

    private const uint Low7 = 0x7F7F7F7Fu;
    private const uint High = 0x80808080u;

    /// <summary>A pixel per step in one 32-bit word: each byte's floor average and sum, no carry between bytes.</summary>
    private static void Average4(Span<byte> cur, ReadOnlySpan<byte> prev)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(cur);
        var above = MemoryMarshal.Cast<byte, uint>(prev);
        var left = 0u;
        for (var i = 0; i < pixels.Length; i++)
        {
            var b = above[i];
            // Shared bits plus half the differing bits give the floor average without a ninth bit:
            // 5 and 8 give 0 + 6 = 6. Low7 clears the bit that the shift brings in from the
            // neighbouring byte.
            var average = (left & b) + (((left ^ b) >> 1) & Low7);
            var x = pixels[i];
            // Adds the low seven bits so a carry stops at bit 7, then settles bit 7 by XOR: 200 +
            // 100 gives 172, then 44, which is 300 modulo 256.
            left = ((x & Low7) + (average & Low7)) ^ ((x ^ average) & High);
            pixels[i] = left;
        }
    }

    private static void Paeth(Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        // With left and upper left both zero, the predictor comes out as the byte above.
        for (var x = 0; x < bpp; x++) cur[x] += prev[x];
        for (var x = bpp; x < cur.Length; x++)
        {
            int a = cur[x - bpp], b = prev[x], c = prev[x - bpp];
            // The distances of a + b - c from a, b and c.
            int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
            // The order of the tests settles ties: left, then above, then upper left. For a = 10,
            // b = 20, c = 12 the distances are 8, 2 and 6, so b is taken.
            var predictor = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
            cur[x] += (byte)predictor;
        }
    }

    /// <summary>
    /// A pixel per step, its four bytes in 16-bit lanes: the predictor is chosen by masks, not branches,
    /// since on a picture's edges the choice is too random to predict.
    /// </summary>
    private static void Paeth4(Span<byte> cur, ReadOnlySpan<byte> prev)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(cur);
        var above = MemoryMarshal.Cast<byte, uint>(prev);
        // Distances reach 510 and differences go negative, hence signed 16-bit lanes. This mask
        // wraps each finished sum back to 0..255 before it serves as the next left pixel.
        var low = Vector128.Create((short)0xFF);
        Vector128<short> a = Vector128<short>.Zero, c = Vector128<short>.Zero;
        for (var i = 0; i < pixels.Length; i++)
        {
            var b = Widen(above[i]);
            var pa = Vector128.Abs(b - c);
            var pb = Vector128.Abs(a - c);
            var pc = Vector128.Abs(a + b - c - c);
            var takeA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
            var takeB = Vector128.LessThanOrEqual(pb, pc);
            var predictor = Vector128.ConditionalSelect(takeA, a, Vector128.ConditionalSelect(takeB, b, c));
            a = (Widen(pixels[i]) + predictor) & low;
            // Only the low four lanes hold the pixel; Widen leaves the upper ones undefined, and
            // ToScalar drops them.
            pixels[i] = Vector128.Narrow(a.AsUInt16(), a.AsUInt16()).AsUInt32().ToScalar();
            // The pixel above becomes the upper left of the next step.
            c = b;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalarUnsafe(pixel).AsByte()).AsInt16();
}

/// <summary>Turns unfiltered rows of one colour type into RGBA rows.</summary>
internal sealed class PngRowConverter
{
    private readonly int _colorType;
    private readonly uint[]? _colours;
    private readonly int _paletteCount;

    public PngRowConverter(int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        _colorType = colorType;
        if (colorType != 3 || palette == null) return;
        _paletteCount = palette.Length / 3;
        // Sized for any byte index, while _paletteCount marks how many entries are real.
        _colours = new uint[256];
        for (var i = 0; i < _paletteCount; i++)
        {
            // Transparency data may be shorter than the palette; colours beyond its end are
            // opaque.
            var alpha = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
            _colours[i] = Pack(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], alpha);
        }
    }

    /// <summary>
    /// Must write every pixel of the row, because Decode hands over uninitialised memory.
    /// </summary>
    public void ToRgba(ReadOnlySpan<byte> row, Span<byte> rgba)
    {
        switch (_colorType)
        {
            case 0:
                for (var x = 0; x < row.Length; x++) Write(rgba, x, Pack(row[x], row[x], row[x], 255));
                break;
            case 4:
                for (var x = 0; x < row.Length / 2; x++) Write(rgba, x, Pack(row[2 * x], row[2 * x], row[2 * x], row[2 * x + 1]));
                break;
            case 2:
                Rgb(row, rgba);
                break;
            case 3:
                for (var x = 0; x < row.Length; x++)
                {
                    var index = row[x];
                    // Without this check, an index past the palette would silently read a zero
                    // entry and give a transparent pixel.
                    if (index >= _paletteCount) throw new BundleFormatException("PNG pixel names a colour outside its palette");
                    Write(rgba, x, _colours![index]);
                }
                break;
            default:
                row.CopyTo(rgba);
                break;
        }
    }

    /// <summary>Four pixels a step: twelve bytes spread to sixteen, alpha set.</summary>
    private static void Rgb(ReadOnlySpan<byte> row, Span<byte> rgba)
    {
        var pixels = row.Length / 3;
        var x = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var src = ref MemoryMarshal.GetReference(row);
            ref var dst = ref MemoryMarshal.GetReference(rgba);
            // Index 16 is out of range and yields zero, leaving a gap after each RGB triple for
            // the alpha to be ORed into.
            var spread = Vector128.Create((byte)0, 1, 2, 16, 3, 4, 5, 16, 6, 7, 8, 16, 9, 10, 11, 16);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            // Each load reads sixteen bytes and uses twelve, so it stops while sixteen remain.
            for (; x * 3 + 16 <= row.Length; x += 4)
                (Vector128.Shuffle(Vector128.LoadUnsafe(ref src, (nuint)(x * 3)), spread) | alpha).StoreUnsafe(ref dst, (nuint)(x * 4));
        }
        // Takes the pixels the vector loop could not: a row of 10 pixels is 30 bytes, so two steps
        // cover 8 and this does 2.
        for (; x < pixels; x++) Write(rgba, x, Pack(row[3 * x], row[3 * x + 1], row[3 * x + 2], 255));
    }

    /// <summary>
    /// Red sits in the lowest byte, so the little-endian Write puts the bytes in R, G, B, A order
    /// on any platform.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(Span<byte> rgba, int pixel, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(rgba[(pixel * 4)..], value);
}

/// <summary>The chunk checksum, eight bytes a step (slicing by eight).</summary>
internal static class PngCrc
{
    /// <summary>
    /// Eight tables of 256 laid end to end; table k gives the effect of a byte followed by k zero
    /// bytes.
    /// </summary>
    private static readonly uint[] _tables = BuildTables();

    public static uint Compute(ReadOnlySpan<byte> bytes)
    {
        var t = _tables;
        var c = 0xFFFFFFFFu;
        while (bytes.Length >= 8)
        {
            var one = BinaryPrimitives.ReadUInt32LittleEndian(bytes) ^ c;
            var two = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
            // The first byte has seven more after it in this step, so it uses table 7, and so on
            // down to table 0 for the last.
            c = t[7 * 256 + (one & 0xFF)] ^ t[6 * 256 + ((one >> 8) & 0xFF)] ^ t[5 * 256 + ((one >> 16) & 0xFF)] ^ t[4 * 256 + (one >> 24)]
                ^ t[3 * 256 + (two & 0xFF)] ^ t[2 * 256 + ((two >> 8) & 0xFF)] ^ t[256 + ((two >> 16) & 0xFF)] ^ t[two >> 24];
            bytes = bytes[8..];
        }
        // Handles the last 0 to 7 bytes. An IHDR chunk's 17 bytes of type and data take two steps
        // of eight and one pass here.
        foreach (var b in bytes) c = t[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTables()
    {
        var t = new uint[8 * 256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        // k must rise, since each table is made from the one before by pushing one more zero byte
        // through table 0.
        for (var n = 0; n < 256; n++)
            for (var k = 1; k < 8; k++)
                t[k * 256 + n] = (t[(k - 1) * 256 + n] >> 8) ^ t[t[(k - 1) * 256 + n] & 0xFF];
        return t;
    }
}
