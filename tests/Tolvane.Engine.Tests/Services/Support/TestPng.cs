/*
 * Builds a PNG in memory: Encode collects the rows from a pixel callback, compresses them with
 * zlib, and has Chunk frame each part with its length and checksum. It keeps to the plainest form,
 * with a single IDAT chunk and unfiltered rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tolvane.Engine.Tests.Services.Support;

/// <summary>Encodes small RGBA pictures as PNG files for the picture loader's tests.</summary>
public static class TestPng
{
    /// <summary>
    /// CRC-32 remainders for each byte value, lowest bit first. For n = 128, seven shifts leave 1
    /// and the eighth step gives 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>A picture whose pixel (x, y) is (x, y, 7, 255), so a decoded texture can be checked pixel by pixel.</summary>
    public static byte[] Gradient(int width, int height) =>
        Encode(width, height, (x, y) => [(byte)x, (byte)y, 7, 255]);

    /// <summary>
    /// The callback must return four bytes in RGBA order, as the header promises; the length is not
    /// checked here.
    /// </summary>
    public static byte[] Encode(int width, int height, Func<int, int, byte[]> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type; 0 means the bytes are stored unfiltered.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
                raw.Write(pixel(x, y));
        }
        var compressed = new MemoryStream();
        // Disposing the stream flushes the last compressed bytes, so this must end before
        // compressed is read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        // The checksum covers type and data but not the length, so these two are joined first.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeAndData)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var crcBytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc ^ 0xFFFFFFFFu);
        png.Write(crcBytes);
    }
}
