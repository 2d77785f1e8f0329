/*
 * Checks the mipmap chain computed from raw pixels against the one the graphics driver generates,
 * byte for byte. The test builds its own chain first, then runs DriverMipmaps through the shared
 * window, because the GL calls need that window's context. DriverMipmaps uploads the same pixels
 * and reads each level back through the two native GL functions.
 */
using System.Runtime.InteropServices;
using Atrium.Desktop.Rendering;
using Atrium.Desktop.Tests.Ui;
using Raylib_cs;

namespace Atrium.Desktop.Tests.Rendering;

/// <summary>The mipmaps made on upload are the ones the driver makes, to the bit: the picture stays the same.</summary>
[Collection("UiWindow")]
public sealed partial class TextureUploadTests(UiWindow window)
{
    [WindowTheory]
    [InlineData(16, 16)]
    [InlineData(64, 8)]
    [InlineData(4, 1)]
    [InlineData(1, 8)]
    public void The_mipmap_chain_matches_the_drivers_own(int width, int height)
    {
        var pixels = new byte[4 * width * height];
        // The seed comes from the size, so a failing case repeats with the same bytes.
        new Random(width * 31 + height).NextBytes(pixels);
        var (chain, levels) = TextureUpload.MipmapChain(pixels, width, height);

        var driver = window.Run(() => DriverMipmaps(pixels, width, height));

        Assert.Equal(driver.Length, levels);
        int offset = 0;
        for (int level = 0; level < levels; level++)
        {
            // Levels lie back to back, largest first and without padding: 4x1 gives 16 + 8 + 4 =
            // 28 bytes, at offsets 0, 16 and 24.
            Assert.Equal(driver[level], chain.AsSpan(offset, driver[level].Length).ToArray());
            offset += driver[level].Length;
        }
        // Catches bytes left over after the last level, which the loop would not look at.
        Assert.Equal(chain.Length, offset);
    }

    /// <summary>Each level of the texture after the driver generated its mipmaps, read back.</summary>
    private static unsafe byte[][] DriverMipmaps(byte[] pixels, int width, int height)
    {
        var texture = TextureUpload.FromRgba(pixels, width, height);
        try
        {
            Raylib.GenTextureMipmaps(ref texture);
            GlBindTexture(Texture2DTarget, texture.Id);
            var levels = new List<byte[]>();
            // Each side halves but stops at 1, so 64x8 goes on to 32x4, 16x2, 8x1, 4x1, 2x1 and
            // 1x1, seven levels. The loop ends only by the return at 1x1.
            for (int level = 0, w = width, h = height; ; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                var data = new byte[4 * w * h];
                fixed (byte* p = data) GlGetTexImage(Texture2DTarget, level, Rgba, UnsignedByte, p);
                levels.Add(data);
                if (w == 1 && h == 1) return levels.ToArray();
            }
        }
        finally
        {
            Raylib.UnloadTexture(texture);
        }
    }

    private const int Texture2DTarget = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    private static unsafe partial void GlGetTexImage(int target, int level, int format, int type, byte* pixels);
}
