using System.Buffers.Binary;
using System.IO.Compression;
using Outpost.Host.Content;

namespace Outpost.Tests.Shared;

/// <summary>Small PNG files for tests, written byte by byte so that a test can also write a broken one.</summary>
internal static class PngFile
{
    /// <summary>
    /// A PNG file of RGBA pixels (8 bits a channel), rows from the top, each row marked with filter type
    /// <paramref name="filter"/> (0, none, for a good file; above 4 no decoder takes).
    /// </summary>
    public static byte[] Rgba(int width, int height, byte[] rgba, byte filter = 0)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(filter);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCheck.Crc(typed));
        file.Write(word);
    }
}
