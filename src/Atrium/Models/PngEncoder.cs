/*
 * Encodes a texture's RGBA bytes as a complete PNG file in memory. Encode lays out the rows,
 * compresses them and passes three chunks in the required order to Chunk, which frames each with
 * its length and checksum. The checksum comes from Crc, driven by a table computed once when the
 * class is first used.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Atrium.Engine.Rendering;

namespace Atrium.Models;

/// <summary>Writes a texture as an RGBA PNG, so written models carry their pictures in a format every viewer reads.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The texture's first row (v = 0) becomes the picture's top row, where glTF's texture coordinates start.</summary>
    public static byte[] Encode(Texture texture)
    {
        int stride = texture.Width * 4;
        // PNG puts a filter byte before each row; left at 0 it means unfiltered. A 2 by 3 texture
        // has a stride of 8 and needs 27 bytes.
        var raw = new byte[(stride + 1) * texture.Height];
        for (int y = 0; y < texture.Height; y++)
            Array.Copy(texture.Pixels, y * stride, raw, y * (stride + 1) + 1, stride);

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must close before
        // the bytes are read; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. Feeding one result into the next
        // call equals a single run over both arrays.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit, with the reflected CRC-32 polynomial, so Crc can handle a
            // whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
