using System.Security.Cryptography;
using System.Text;

namespace Vantorra.Data;

/// <summary>
/// Keeps a store's JSON text enciphered: the file is a 16-byte random IV followed by AES-256-CBC (PKCS#7) over the
/// UTF-8 text. The key is derived anew for every read and write by PBKDF2-HMAC-SHA1 (1000 iterations, 32 bytes) from
/// the device identifier (ASCII) and the salt of <see cref="SaveSettings"/>, so a file opens only on the machine that
/// wrote it.
/// </summary>
/// <remarks>
/// This binds saves to the machine and keeps casual editing out; it is not secrecy: the identifier and the salt are
/// not secret. Nothing secret is stored in the saves.
/// </remarks>
public class EncryptedJsonSaver : JsonSaver
{
    public const int k_KeyLength = 32;
    public const int k_InitializationVectorLength = 16;
    public const int k_Iterations = 1000;

    private readonly string deviceId;
    private readonly byte[] salt;

    public EncryptedJsonSaver(string dataFolder, string deviceId, SaveSettings? settings = null)
        : base(dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        this.deviceId = deviceId;
        salt = (settings ?? new SaveSettings()).Validated().Salt.ToArray();
    }

    public override TextWriter GetWriteStream(string fileName)
    {
        var file = new PendingFileStream(fileName, WriteFileBytes);
        Aes aes = Aes.Create();
        try
        {
            aes.Key = deriveKey();
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            byte[] iv = RandomNumberGenerator.GetBytes(k_InitializationVectorLength);
            aes.IV = iv;
            file.Write(iv);
            var crypto = new CryptoStream(file, new DisposingTransform(aes.CreateEncryptor(), aes), CryptoStreamMode.Write);
            return new SaveFileWriter(crypto, file, new UTF8Encoding(false));
        }
        catch
        {
            aes.Dispose();
            file.Abandon();
            file.Dispose();
            throw;
        }
    }

    public override TextReader GetReadStream(string fileName)
    {
        FileStream file = File.OpenRead(fileName);
        try
        {
            byte[] iv = new byte[k_InitializationVectorLength];
            file.ReadExactly(iv);
            Aes aes = Aes.Create();
            aes.Key = deriveKey();
            aes.IV = iv;
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            var crypto = new CryptoStream(file, new DisposingTransform(aes.CreateDecryptor(), aes), CryptoStreamMode.Read);
            return new StreamReader(crypto, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: false);
        }
        catch (EndOfStreamException e)
        {
            file.Dispose();
            throw new InvalidDataException($"The save file '{Path.GetFileName(fileName)}' is shorter than its {k_InitializationVectorLength}-byte header.", e);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A file of the right form (the header and whole cipher blocks) that does not decipher was written under another
    /// key, on another machine; any other that does not decipher is damaged.
    /// </summary>
    protected override Exception DescribeReadFailure(string path, Exception failure)
    {
        if (failure is not (CryptographicException or DecoderFallbackException))
            return failure;
        long length;
        try
        {
            length = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return failure;
        }

        bool wholeBlocks = length >= k_InitializationVectorLength + 16 && (length - k_InitializationVectorLength) % 16 == 0;
        return new InvalidDataException(wholeBlocks
            ? $"the file '{Path.GetFileName(path)}' was written on another machine (or with another device identifier) and cannot be read here"
            : $"the file '{Path.GetFileName(path)}' is damaged: it is cut short or is not a save file of this game", failure);
    }

    /// <summary>
    /// PERF: runs the key derivation and the cipher once both ways in memory, under a throwaway identifier, so that the
    /// first real load or save does not wait for the system's cipher library to load and set up.
    /// </summary>
    public static void Prepare()
    {
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.ASCII.GetBytes("prepare"), new byte[16], k_Iterations, HashAlgorithmName.SHA1, k_KeyLength);
        byte[] iv = new byte[k_InitializationVectorLength];
        using var aes = Aes.Create();
        aes.Key = key;
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        var cipher = new MemoryStream();
        using (var crypto = new CryptoStream(cipher, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true))
        using (var writer = new StreamWriter(crypto, new UTF8Encoding(false)))
            writer.Write("{}");
        cipher.Position = 0;
        using var read = new CryptoStream(cipher, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var reader = new StreamReader(read, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: false);
        reader.ReadToEnd();
    }

    private byte[] deriveKey()
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.ASCII.GetBytes(deviceId), salt, k_Iterations, HashAlgorithmName.SHA1, k_KeyLength);

    /// <summary>Disposes the cipher object together with its transform.</summary>
    private sealed class DisposingTransform : ICryptoTransform
    {
        private readonly ICryptoTransform inner;
        private readonly IDisposable owner;

        public DisposingTransform(ICryptoTransform inner, IDisposable owner)
        {
            this.inner = inner;
            this.owner = owner;
        }

        public bool CanReuseTransform => inner.CanReuseTransform;

        public bool CanTransformMultipleBlocks => inner.CanTransformMultipleBlocks;

        public int InputBlockSize => inner.InputBlockSize;

        public int OutputBlockSize => inner.OutputBlockSize;

        public int TransformBlock(byte[] inputBuffer, int inputOffset, int inputCount, byte[] outputBuffer, int outputOffset)
            => inner.TransformBlock(inputBuffer, inputOffset, inputCount, outputBuffer, outputOffset);

        public byte[] TransformFinalBlock(byte[] inputBuffer, int inputOffset, int inputCount)
            => inner.TransformFinalBlock(inputBuffer, inputOffset, inputCount);

        public void Dispose()
        {
            inner.Dispose();
            owner.Dispose();
        }
    }
}
