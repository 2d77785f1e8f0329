using System.Buffers.Binary;

namespace Atrium.Tools;

/// <summary>
/// Packs square PNG pictures of one icon, in several sizes, into the icon file of Windows (.ico)
/// or of macOS (.icns). Both keep each PNG as it is, which every version of either that runs
/// .NET 10 reads.
/// </summary>
public static class IconFiles
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // A size can fill two slots: 32 pixels is the 32-point icon and the 16-point one at double density.
    private static readonly (int size, string type)[] IcnsSlots =
    [
        (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09"), (1024, "ic10"),
        (32, "ic11"), (64, "ic12"), (256, "ic13"), (512, "ic14"),
    ];

    /// <summary>Writes a .ico or a .icns file, by the extension of <paramref name="path"/>.</summary>
    public static int Write(string path, IReadOnlyList<string> pngFiles, TextWriter errors)
    {
        try
        {
            var pngs = pngFiles.Select(File.ReadAllBytes).ToList();
            byte[] file = Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".ico" => Ico(pngs),
                ".icns" => Icns(pngs),
                _ => throw new InvalidDataException("the icon file must end in .ico or .icns: " + path),
            };
            File.WriteAllBytes(path, file);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            errors.WriteLine("icon: " + e.Message);
            return 1;
        }
    }

    /// <summary>The width of a square PNG picture, read from its header.</summary>
    public static int SquareSize(byte[] png)
    {
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngSignature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG picture");
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        if (width != height) throw new InvalidDataException($"an icon picture must be square, not {width}x{height}");
        return width;
    }

    public static byte[] Ico(IReadOnlyList<byte[]> pngs)
    {
        const int headerSize = 6, entrySize = 16;
        var sizes = pngs.Select(SquareSize).ToList();
        if (sizes.Any(s => s > 256)) throw new InvalidDataException("a .ico picture can be 256 pixels at most");
        var ico = new byte[headerSize + entrySize * pngs.Count + pngs.Sum(p => p.Length)];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pngs.Count);
        int offset = headerSize + entrySize * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            var entry = span.Slice(headerSize + entrySize * i, entrySize);
            // 256 does not fit the byte and is written as 0.
            entry[0] = (byte)(sizes[i] % 256);
            entry[1] = (byte)(sizes[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            pngs[i].CopyTo(span[offset..]);
            offset += pngs[i].Length;
        }
        return ico;
    }

    public static byte[] Icns(IReadOnlyList<byte[]> pngs)
    {
        var bySize = new Dictionary<int, byte[]>();
        foreach (var png in pngs)
        {
            int size = SquareSize(png);
            if (!IcnsSlots.Any(slot => slot.size == size))
                throw new InvalidDataException($"a .icns picture is 16, 32, 64, 128, 256, 512 or 1024 pixels, not {size}");
            bySize[size] = png;
        }
        var chunks = IcnsSlots.Where(slot => bySize.ContainsKey(slot.size)).Select(slot => (slot.type, png: bySize[slot.size])).ToList();
        var icns = new byte[8 + chunks.Sum(c => 8 + c.png.Length)];
        var span = icns.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32BigEndian(span[4..], icns.Length);
        int offset = 8;
        foreach (var (type, png) in chunks)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteInt32BigEndian(span[(offset + 4)..], 8 + png.Length);
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return icns;
    }
}
