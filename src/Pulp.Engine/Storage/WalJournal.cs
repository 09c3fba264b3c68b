using System.Buffers.Binary;

namespace Pulp.Engine.Storage;

/// <summary>What reading a save file's <c>-wal</c> journal found, before SQLite is let near it.</summary>
internal enum WalVerdict
{
    /// <summary>No journal, or one with nothing SQLite would drop.</summary>
    Sound,

    /// <summary>A journal that was not written for this file: replaying it would replace the save with another database.</summary>
    Foreign,

    /// <summary>A journal with committed frames SQLite would silently drop (a bad header, a frame failing its checksum).</summary>
    Damaged,
}

/// <summary>
/// Reads a SQLite write-ahead log the way SQLite's recovery does (32-byte header, then 24-byte frame headers each
/// followed by a page, all chained by cumulative checksums) and says whether replaying it loses or replaces anything.
/// SQLite drops every frame from the first one that fails its checksum without a word, and trusts any journal that
/// happens to lie beside the file; this is the check it doesn't make.
/// </summary>
internal static class WalJournal
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;
    private const uint FormatVersion = 3007000;

    // The verdict on the journal at walPath beside the database at databasePath; reason says why in words for the log
    // when it isn't Sound, soundLength how many leading bytes hold only whole, checked commits (what SQLite may replay).
    public static WalVerdict Inspect(string databasePath, string walPath, out string reason, out long soundLength)
    {
        reason = string.Empty;
        soundLength = 0;
        using var wal = OpenOrNull(walPath);
        if (wal == null || wal.Length == 0)
            return WalVerdict.Sound;

        long databaseLength;
        int databasePageSize;
        using (var database = OpenOrNull(databasePath))
        {
            databaseLength = database?.Length ?? 0;
            databasePageSize = database != null ? PageSize(database) : 0;
        }
        if (databaseLength == 0)
        {
            // SQLite deletes a journal it finds beside an empty or missing file; whatever it held would be gone.
            reason = "it lies beside an empty or missing save file";
            return WalVerdict.Foreign;
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        if (wal.Length < HeaderSize || wal.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
        {
            reason = $"it is {wal.Length} bytes, shorter than a journal's header";
            return WalVerdict.Damaged;
        }
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (MagicLittleEndian or MagicBigEndian))
        {
            reason = "its header is not a journal's";
            return WalVerdict.Damaged;
        }
        bool bigEndian = magic == MagicBigEndian;
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != FormatVersion || !IsPageSize(pageSize))
        {
            reason = "its header names an unknown format or page size";
            return WalVerdict.Damaged;
        }
        uint s0 = 0, s1 = 0;
        Checksum(bigEndian, header[..24], ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[28..]))
        {
            reason = "its header fails its checksum";
            return WalVerdict.Damaged;
        }
        if (pageSize != databasePageSize)
        {
            reason = $"its pages are {pageSize} bytes and the save file's {databasePageSize}";
            return WalVerdict.Foreign;
        }

        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        int frameSize = FrameHeaderSize + (int)pageSize;
        long frames = (wal.Length - HeaderSize) / frameSize;
        byte[] frame = new byte[frameSize];
        long sound = HeaderSize;
        uint lastCommitPages = 0;
        long firstBad = -1;
        for (long i = 0; i < frames; i++)
        {
            wal.ReadExactly(frame);
            ReadOnlySpan<byte> frameHeader = frame.AsSpan(0, FrameHeaderSize);
            bool saltsMatch = BinaryPrimitives.ReadUInt32BigEndian(frameHeader[8..]) == salt1
                && BinaryPrimitives.ReadUInt32BigEndian(frameHeader[12..]) == salt2;
            bool oneSaltMatches = BinaryPrimitives.ReadUInt32BigEndian(frameHeader[8..]) == salt1
                || BinaryPrimitives.ReadUInt32BigEndian(frameHeader[12..]) == salt2;
            if (firstBad >= 0)
            {
                // Past a broken frame: frames of this journal's generation mean commits SQLite would lose.
                if (oneSaltMatches)
                {
                    reason = $"frame {firstBad + 1} fails its checksum and {frames - firstBad - 1} frame(s) after it would be dropped";
                    soundLength = sound;
                    return WalVerdict.Damaged;
                }
                continue;
            }
            if (!saltsMatch)
            {
                // Both salts differ in a frame left from before the journal last restarted; one alone is a changed byte.
                if (oneSaltMatches)
                {
                    reason = $"frame {i + 1} has a damaged header";
                    soundLength = sound;
                    return WalVerdict.Damaged;
                }
                firstBad = i;
                continue;
            }
            uint c0 = s0, c1 = s1;
            Checksum(bigEndian, frameHeader[..8], ref c0, ref c1);
            Checksum(bigEndian, frame.AsSpan(FrameHeaderSize), ref c0, ref c1);
            bool checks = c0 == BinaryPrimitives.ReadUInt32BigEndian(frameHeader[16..])
                && c1 == BinaryPrimitives.ReadUInt32BigEndian(frameHeader[20..])
                && BinaryPrimitives.ReadUInt32BigEndian(frameHeader) != 0;
            if (!checks)
            {
                // A frame of this generation that fails is a changed byte: a kill never leaves half a frame behind.
                reason = $"frame {i + 1} fails its checksum";
                soundLength = sound;
                return WalVerdict.Damaged;
            }
            s0 = c0;
            s1 = c1;
            uint commitPages = BinaryPrimitives.ReadUInt32BigEndian(frameHeader[4..]);
            if (commitPages != 0)
            {
                lastCommitPages = commitPages;
                sound = HeaderSize + (i + 1) * frameSize;
            }
        }
        soundLength = sound;

        // The store never shrinks its file (no vacuum), so its newest commit is at least as large as what was
        // checkpointed into the file: a journal whose newest state is smaller was written for another database.
        long databasePages = databaseLength / databasePageSize;
        if (lastCommitPages != 0 && lastCommitPages < databasePages)
        {
            reason = $"its newest commit holds {lastCommitPages} page(s) and the save file already has {databasePages}";
            return WalVerdict.Foreign;
        }
        return WalVerdict.Sound;
    }

    // SQLite's journal checksum: pairs of 32-bit words (in the byte order the magic names), each sum feeding the other.
    private static void Checksum(bool bigEndian, ReadOnlySpan<byte> data, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }

    private static bool IsPageSize(uint size) => size is >= 512 and <= 65536 && (size & (size - 1)) == 0;

    // The page size in the database header: big-endian at offset 16, where 1 stands for 65536.
    private static int PageSize(FileStream database)
    {
        Span<byte> header = stackalloc byte[18];
        if (database.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            return 0;
        int size = BinaryPrimitives.ReadUInt16BigEndian(header[16..]);
        return size == 1 ? 65536 : size;
    }

    private static FileStream? OpenOrNull(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }
}
