/*
 * Checks how PNG pictures are packed into Windows and Mac icons by reading the bytes back with
 * offsets of its own. `Png` makes small pictures that differ by size, `Ico` and `Icns` pack them
 * in memory, and `Write` is tried with pictures it has to refuse.
 */
using System.Buffers.Binary;
using System.Text;
using Atrium.Tools;

namespace Atrium.Tests.Packaging;

public sealed class IconFilesTests
{
    // Only the header is read, so a picture is its signature, its header chunk and some bytes of its own.
    private static byte[] Png(int width, int height)
    {
        // The first 33 bytes are the signature (8), the chunk's length (4), its type (4), its data
        // (13) and its checksum (4), which stays zero. The last 7 are filler.
        var png = new byte[33 + 7];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // The filler starts from the width, so a 16-pixel picture ends in 49 to 55 and a 48-pixel
        // one in 81 to 87. Mixed-up pictures are thus noticed.
        for (int i = 33; i < png.Length; i++) png[i] = (byte)(width + i);
        return png;
    }

    [Fact]
    public void A_windows_icon_lists_every_picture_with_its_size_and_holds_it_unchanged()
    {
        var pngs = new[] { Png(16, 16), Png(48, 48), Png(256, 256) };
        var ico = IconFiles.Ico(pngs);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // An entry has one byte for each side, which cannot hold 256; the format writes that as 0.
        var expectedWidths = new byte[] { 16, 48, 0 };
        for (int i = 0; i < pngs.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(expectedWidths[i], entry[0]);
            Assert.Equal(expectedWidths[i], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(pngs[i], ico.AsSpan(offset, size).ToArray());
        }
        // Header, three entries and three pictures of 40 bytes make 6 + 48 + 120 = 174, so there
        // is no gap between them.
        Assert.Equal(6 + 16 * 3 + pngs.Sum(p => p.Length), ico.Length);
    }

    [Fact]
    public void A_mac_icon_puts_each_size_into_its_slots_and_counts_every_length()
    {
        var pngs = new[] { Png(16, 16), Png(32, 32), Png(1024, 1024) };
        var icns = IconFiles.Icns(pngs);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var chunks = new List<(string type, byte[] data)>();
        // A chunk's length includes its own 8 bytes of type and length, so adding it leads to the
        // next chunk. A length under 8 makes the slice throw, so the loop cannot stand still.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            chunks.Add((Encoding.ASCII.GetString(icns, at, 4), icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        Assert.Equal(["icp4", "icp5", "ic10", "ic11"], chunks.Select(c => c.type));
        // The 32-pixel picture appears twice: as the plain 32 in `icp5` and as the double-density
        // 16 in `ic11`.
        Assert.Equal([pngs[0], pngs[1], pngs[2], pngs[1]], chunks.Select(c => c.data));
    }

    /// <summary>
    /// The extension selects the format, and each has limits of its own: 512 is too large for a
    /// Windows icon, while 100 is square but has no slot in a Mac one.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures => new()
    {
        { ".ico", Encoding.ASCII.GetBytes("GIF89a, not a picture of the right kind"), "not a PNG picture" },
        { ".icns", Png(64, 32), "must be square, not 64x32" },
        { ".ico", Png(512, 512), "256 pixels at most" },
        { ".icns", Png(100, 100), "not 100" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_cannot_be_packed_is_refused_by_name_and_no_icon_is_written(string extension, byte[] picture, string message)
    {
        string folder = Directory.CreateTempSubdirectory("atrium-icon").FullName;
        try
        {
            string picturePath = Path.Combine(folder, "a.png"), iconPath = Path.Combine(folder, "atrium" + extension);
            File.WriteAllBytes(picturePath, picture);
            var error = new StringWriter();
            int code = IconFiles.Write(iconPath, [picturePath], error);

            Assert.Equal(1, code);
            Assert.Contains(message, error.ToString());
            Assert.False(File.Exists(iconPath));
        }
        finally { Directory.Delete(folder, true); }
    }
}
