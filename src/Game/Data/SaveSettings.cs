namespace Vantorra.Data;

/// <summary>
/// Settings of the save layer. The salt is part of the save-file form: every build that must read the existing save
/// files has to use the same value, so change it only together with a migration of the files.
/// </summary>
public sealed record SaveSettings
{
    /// <summary>The salt that every build has used so far (32 bytes).</summary>
    public static readonly IReadOnlyList<byte> DEFAULT_SALT = new byte[]
    {
        0x56, 0x61, 0x6E, 0x74, 0x6F, 0x72, 0x72, 0x61, 0x2D, 0x73, 0x61, 0x76, 0x65, 0x2D, 0x73, 0x61,
        0x6C, 0x74, 0x3A, 0x9E, 0x37, 0x79, 0xB9, 0x7F, 0x4A, 0x7C, 0x15, 0xD2, 0x0B, 0xE3, 0x61, 0x88,
    };

    /// <summary>Salt of the key derivation; exactly <see cref="EncryptedJsonSaver.k_KeyLength"/> bytes.</summary>
    public byte[] Salt { get; init; } = DEFAULT_SALT.ToArray();

    /// <summary>Checks the settings; throws naming the field that is wrong.</summary>
    public SaveSettings Validated()
    {
        if (Salt == null || Salt.Length != EncryptedJsonSaver.k_KeyLength)
            throw new InvalidDataException($"{nameof(SaveSettings)}.{nameof(Salt)} must be exactly {EncryptedJsonSaver.k_KeyLength} bytes.");
        return this;
    }
}
