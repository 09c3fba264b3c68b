using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Pulp.Desktop.Tests.Packaging;

/// <summary>Just enough of the Windows (PE) and macOS (Mach-O) executable formats to check a package's executable.</summary>
internal static class Binaries
{
    public const int ResourceIcon = 3, ResourceGroupIcon = 14;

    /// <summary>The subsystem (2 = GUI, 3 = console) and the top-level resource types of a PE file.</summary>
    public static (Subsystem Subsystem, List<int> ResourceTypes) ReadPe(byte[] file)
    {
        using var pe = new PEReader(new MemoryStream(file));
        var headers = pe.PEHeaders;
        var types = new List<int>();
        var dir = headers.PEHeader!.ResourceTableDirectory;
        if (dir.Size > 0 && headers.TryGetDirectoryOffset(dir, out int start))
        {
            // IMAGE_RESOURCE_DIRECTORY: named entries then id entries, 8 bytes each, after a 16-byte header.
            var span = file.AsSpan(start);
            int named = BinaryPrimitives.ReadUInt16LittleEndian(span[12..]);
            int ids = BinaryPrimitives.ReadUInt16LittleEndian(span[14..]);
            for (int i = named; i < named + ids; i++)
                types.Add((int)BinaryPrimitives.ReadUInt32LittleEndian(span[(16 + 8 * i)..]));
        }
        return (headers.PEHeader.Subsystem, types);
    }

    public const uint CpuX64 = 0x01000007, CpuArm64 = 0x0100000C;

    /// <summary>
    /// The CPU types a Mach-O file holds code for (one, or several in a universal file) and, for each, whether that
    /// code carries a code signature (LC_CODE_SIGNATURE), which Apple silicon needs before it runs anything.
    /// </summary>
    public static Dictionary<uint, bool> ReadMachO(byte[] file)
    {
        const uint fat = 0xcafebabe;
        var result = new Dictionary<uint, bool>();
        var span = file.AsSpan();
        if (BinaryPrimitives.ReadUInt32BigEndian(span) == fat)
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(span[4..]);
            for (int i = 0; i < count; i++)
            {
                var arch = span.Slice(8 + 20 * i, 20);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(arch[12..]);
                var (cpu, signed) = ReadThin(span.Slice(offset, size));
                result[cpu] = signed;
            }
        }
        else
        {
            var (cpu, signed) = ReadThin(span);
            result[cpu] = signed;
        }
        return result;
    }

    private static (uint CpuType, bool Signed) ReadThin(ReadOnlySpan<byte> span)
    {
        const uint magic64 = 0xfeedfacf, codeSignature = 0x1d;
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != magic64) throw new InvalidDataException("not a 64-bit Mach-O file");
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        int at = 32;
        bool signed = false;
        for (int i = 0; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            if (cmd == codeSignature) signed = true;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
        }
        return (cpu, signed);
    }
}
