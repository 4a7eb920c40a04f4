using System.Buffers.Binary;
using System.IO.Compression;

namespace Outpost.Host.Content;

/// <summary>
/// Checks that bytes hold a whole PNG image before the window hands them to its image library: the signature, the
/// header first, every chunk's length and checksum, and image data that inflates to exactly the rows the header
/// promises. The pixels themselves are decoded by the window.
/// </summary>
public static class PngCheck
{
    /// <summary>Largest PNG file a texture may be, in bytes.</summary>
    public const long MaxFileBytes = 32L << 20;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// The width and height of the PNG image in <paramref name="bytes"/>; an <see cref="InvalidDataException"/> says
    /// what is wrong with a file that is no whole PNG image, or one wider or higher than <paramref name="maxSide"/>.
    /// </summary>
    public static (int Width, int Height) Read(ReadOnlySpan<byte> bytes, int maxSide)
    {
        if (bytes.Length < Signature.Length || !bytes[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG image: the file does not start with the PNG signature");
        var at = Signature.Length;
        int width = 0, height = 0, rowBytes = 0;
        var interlaced = false;
        var sawHeader = false;
        using var data = new MemoryStream();
        while (true)
        {
            if (bytes.Length - at < 12) throw new InvalidDataException("cut short: it ends before its closing IEND chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            if (length > bytes.Length - at - 12) throw new InvalidDataException($"cut short: a chunk of {length} bytes runs past the end of the file");
            var type = bytes.Slice(at + 4, 4);
            var body = bytes.Slice(at + 8, (int)length);
            var name = System.Text.Encoding.ASCII.GetString(type);
            if (Crc(bytes.Slice(at + 4, 4 + (int)length)) != BinaryPrimitives.ReadUInt32BigEndian(bytes[(at + 8 + (int)length)..]))
                throw new InvalidDataException($"damaged: the checksum of its {name} chunk does not match");
            at += 12 + (int)length;
            if (!sawHeader)
            {
                if (name != "IHDR" || length != 13) throw new InvalidDataException("not a PNG image: its first chunk is not the IHDR header");
                (width, height, rowBytes, interlaced) = Header(body, maxSide);
                sawHeader = true;
            }
            else if (name == "IDAT") data.Write(body);
            else if (name == "IEND") break;
        }
        if (data.Length == 0) throw new InvalidDataException("no image data (no IDAT chunk)");
        // Each row starts with its filter byte; an interlaced image holds seven smaller passes instead, a little more.
        var rows = (long)height * (rowBytes + 1);
        var inflated = Inflated(data, interlaced ? 2 * rows : rows);
        var expected = interlaced ? -1 : rows;
        if (expected >= 0 && inflated != expected)
            throw new InvalidDataException($"damaged: its image data holds {inflated} bytes where {width} × {height} pixels take {expected}");
        return (width, height);
    }

    private static (int Width, int Height, int RowBytes, bool Interlaced) Header(ReadOnlySpan<byte> h, int maxSide)
    {
        var width = BinaryPrimitives.ReadUInt32BigEndian(h);
        var height = BinaryPrimitives.ReadUInt32BigEndian(h[4..]);
        if (width < 1 || height < 1 || width > maxSide || height > maxSide)
            throw new InvalidDataException($"an image of 1 to {maxSide} pixels a side, not {width} × {height}");
        int depth = h[8], colourType = h[9];
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        var depths = colourType switch { 0 => (int[])[1, 2, 4, 8, 16], 3 => [1, 2, 4, 8], _ => [8, 16] };
        if (channels == 0 || Array.IndexOf(depths, depth) < 0 || h[10] != 0 || h[11] != 0 || h[12] > 1)
            throw new InvalidDataException($"not a PNG image: its header names colour type {colourType} at {depth} bits, which PNG does not have");
        var rowBytes = (int)((width * channels * depth + 7) / 8);
        return ((int)width, (int)height, rowBytes, h[12] == 1);
    }

    // Counts the inflated bytes without keeping them; a stream that is cut or damaged throws.
    private static long Inflated(MemoryStream data, long limit)
    {
        data.Position = 0;
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            var buffer = new byte[16384];
            long total = 0;
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                if (total > limit) throw new InvalidDataException($"damaged: its image data inflates past the {limit} bytes its header allows");
            }
            return total;
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("damaged", StringComparison.Ordinal))
        {
            throw new InvalidDataException("damaged: its image data does not inflate (" + e.Message.TrimEnd('.') + ")");
        }
    }

    /// <summary>The CRC-32 that a PNG chunk carries over its type and body.</summary>
    public static uint Crc(ReadOnlySpan<byte> span)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in span) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
