using System.Buffers.Binary;
using System.Text;

namespace Pulp.Desktop.Art;

/// <summary>
/// Writes the game icon in the three forms the desktops want: a PNG (Linux), an ICO (the Windows executable) and an
/// ICNS (the macOS bundle). ICO and ICNS entries hold PNG data, which every Windows since Vista and every macOS since
/// 10.7 reads.
/// </summary>
public static class IconFiles
{
    public const string PngName = "pulp.png";
    public const string IcoName = "pulp.ico";
    public const string IcnsName = "Pulp.icns";

    public const int PngSize = 256;

    /// <summary>Sizes in the ICO: what Explorer, the taskbar and the title bar pick from.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>ICNS entry types and their pixel sizes (the @2x types are the retina versions of the size below).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>Writes pulp.png, pulp.ico and Pulp.icns into <paramref name="folder"/>; returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = GameIcon.Png(size);

        string png = Path.Combine(folder, PngName), ico = Path.Combine(folder, IcoName), icns = Path.Combine(folder, IcnsName);
        File.WriteAllBytes(png, Png(PngSize));
        File.WriteAllBytes(ico, Ico(IcoSizes, Png));
        File.WriteAllBytes(icns, Icns(IcnsEntries, Png));
        return [png, ico, icns];
    }

    /// <summary>An ICO file: a directory of entries followed by each entry's PNG.</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes, Func<int, byte[]> png)
    {
        const int headerSize = 6, entrySize = 16;
        var images = new byte[sizes.Count][];
        for (int i = 0; i < sizes.Count; i++) images[i] = png(sizes[i]);

        using var ms = new MemoryStream();
        var buf = new byte[entrySize];
        BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(0), 0); // reserved
        BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(2), 1); // 1 = icon
        BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(4), (ushort)sizes.Count);
        ms.Write(buf, 0, headerSize);
        int offset = headerSize + entrySize * sizes.Count;
        for (int i = 0; i < sizes.Count; i++)
        {
            Array.Clear(buf);
            // A width or height of 256 is written as 0.
            buf[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            buf[1] = buf[0];
            BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(4), 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(8), (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(12), (uint)offset);
            ms.Write(buf, 0, entrySize);
            offset += images[i].Length;
        }
        foreach (var image in images) ms.Write(image);
        return ms.ToArray();
    }

    /// <summary>An ICNS file: "icns" and the total length, then typed, length-prefixed entries (big-endian).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, int Size)> entries, Func<int, byte[]> png)
    {
        using var ms = new MemoryStream();
        var head = new byte[8];
        ms.Write(head); // the file header, filled in once the length is known
        foreach (var (type, size) in entries)
        {
            var image = png(size);
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)(image.Length + 8));
            ms.Write(head);
            ms.Write(image);
        }
        var bytes = ms.ToArray();
        Encoding.ASCII.GetBytes("icns", bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)bytes.Length);
        return bytes;
    }
}
