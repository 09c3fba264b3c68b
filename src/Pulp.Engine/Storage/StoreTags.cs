// The tamper tags: each saved row's HMAC over its key and value, made and checked the same way everywhere.
// Apart from the store so the tag's exact bytes live in one place, with no SQLite in sight.
using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Pulp.Engine.Storage;

internal static class StoreTags
{
    public const int TagSize = 32;
    public const int SecretSize = 32;
    private const int StackKeyBytes = 256;

    // tag = HMAC-SHA256(secret, UTF-8(key) 0x00 int32-LE(value)); the zero byte keeps key/value boundaries unambiguous.
    public static void Compute(byte[] secret, string key, int value, Span<byte> tag)
    {
        int maxBytes = Encoding.UTF8.GetMaxByteCount(key.Length) + 5;
        byte[]? rented = null;
        Span<byte> message = maxBytes <= StackKeyBytes
            ? stackalloc byte[StackKeyBytes]
            : (rented = ArrayPool<byte>.Shared.Rent(maxBytes));
        try
        {
            int length = Encoding.UTF8.GetBytes(key, message);
            message[length] = 0;
            BinaryPrimitives.WriteInt32LittleEndian(message.Slice(length + 1, 4), value);
            HMACSHA256.HashData(secret, message[..(length + 5)], tag);
        }
        finally
        {
            if (rented != null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static bool Verifies(byte[] secret, string key, int value, byte[] tag)
    {
        if (tag.Length != TagSize)
            return false;
        Span<byte> expected = stackalloc byte[TagSize];
        Compute(secret, key, value, expected);
        return CryptographicOperations.FixedTimeEquals(expected, tag);
    }
}
