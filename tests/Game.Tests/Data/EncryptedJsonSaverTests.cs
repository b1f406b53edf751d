/*
 * Checks the encrypted save files on a real temporary folder: their byte layout, how a load treats
 * missing, broken or foreign files, and how a failed write or a delete leaves the folder. The
 * saver under test writes the files, while the tests read, spoil or remove them directly, so the
 * files are the state that passes between steps. Most fault cases build on one sequence: a save
 * moves the previous good file to the backup, and a load that cannot use the main file turns to
 * that backup. CrashingSaver stands in for a failing disk by overriding the single step that
 * writes bytes.
 */
using System.Security.Cryptography;
using System.Text;
using Vantorra.Data;
using Vantorra.Engine.Platform;

namespace Vantorra.Game.Tests.Data;

public sealed class EncryptedJsonSaverTests : IDisposable
{
    private const string device = "device-a";
    private readonly SaveFolder folder = new SaveFolder();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds a new saver on the same folder at each call, so two savers in one test share nothing
    /// but the files on disk.
    /// </summary>
    private EncryptedJsonSaver saver(string deviceId = device) => new EncryptedJsonSaver(folder.Path, deviceId);

    /// <summary>Reads a save file with nothing but the platform's crypto: the file form, independent of the saver.</summary>
    private static string decryptByHand(byte[] file, string deviceId)
    {
        // The key is 32 bytes of PBKDF2 over the device id and the salt. Salt, round count, hash
        // and length all go into the key, so changing one in the saver would make existing saves
        // unreadable, and this helper would then fail.
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.ASCII.GetBytes(deviceId), SaveSettings.DEFAULT_SALT.ToArray(), 1000, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.Key = key;
        // Bytes 0 to 15 are the IV and the ciphertext starts at byte 16. The IV is stored in the
        // clear because decryption needs it and it differs from save to save.
        byte[] plain = aes.DecryptCbc(file.AsSpan(16), file.AsSpan(0, 16), PaddingMode.PKCS7);
        // GetString would keep a byte-order mark as a character at the start of the text, so it is
        // looked for in the raw bytes first.
        Assert.False(plain.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "the text has no byte-order mark");
        return Encoding.UTF8.GetString(plain);
    }

    [Fact]
    public void A_saved_file_is_IV_then_AES_CBC_of_the_store_text()
    {
        var store = new PlayerDataStore { blueElixir = 120, questBannedHeroes = { 4, 9 } };
        var s = saver();
        s.Save(store, "011001000110110010");

        byte[] bytes = File.ReadAllBytes(folder.File("011001000110110010"));
        string text = decryptByHand(bytes, device);
        Assert.Equal(s.GetJson(store), text);
        int n = Encoding.UTF8.GetByteCount(text);
        // PKCS7 adds 1 to 16 bytes, so a text that already fills its blocks gets one more. With n
        // = 30 the division gives 1, hence two blocks of 16 after the IV: 48 bytes in all.
        Assert.Equal(16 + 16 * (n / 16 + 1), bytes.Length);
    }

    /// <summary>
    /// The 16-byte IV plus the padded text: 15 bytes fill up to one block (32 in all), 16 bytes
    /// need a second block for the padding (48), and an empty text still takes one block of padding
    /// (32).
    /// </summary>
    [Theory]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(0, 32)]
    public void File_length_follows_the_PKCS7_filling(int textBytes, int fileBytes)
    {
        saver().Save(new string('a', textBytes), "f");
        Assert.Equal(fileBytes, new FileInfo(folder.File("f")).Length);
    }

    [Fact]
    public void Two_saves_of_one_store_differ_and_both_load()
    {
        var s = saver();
        var store = new PremiumDataStore { earnedGift = { 3 } };
        s.Save(store, "a");
        s.Save(store, "b");
        byte[] a = File.ReadAllBytes(folder.File("a")), b = File.ReadAllBytes(folder.File("b"));
        // Compares just the IVs. Were the IV reused under one key, equal stores would give equal
        // files, and other tests could no longer take unchanged bytes as proof that no write
        // happened.
        Assert.NotEqual(a.AsSpan(0, 16).ToArray(), b.AsSpan(0, 16).ToArray());
        Assert.True(s.Load<PremiumDataStore>(out var back, "b"));
        Assert.Equal(new[] { 3 }, back!.earnedGift);
    }

    [Fact]
    public void A_missing_file_loads_as_false_and_creates_nothing()
    {
        // A missing file is an ordinary answer, false with null data, while a file that exists but
        // cannot be read raises. Callers rely on that difference to tell a first start from a
        // damaged save.
        Assert.False(saver().Load<PlayerDataStore>(out var data, "nothing"));
        Assert.Null(data);
        Assert.Empty(Directory.GetFiles(folder.Path));
        // Deleting a name that was never saved must pass without an exception; the test fails if
        // this call throws.
        saver().Delete("nothing");
    }

    /// <summary>
    /// Each case pairs a label for the failure message with a function from the good file's bytes
    /// to the broken ones. The first four damage the encrypted form; the last three ignore their
    /// input and return properly encrypted files that fail later, through the wrong key or through
    /// text that gives no store. The random case has a fixed seed, so it repeats exactly.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles => new object[][]
    {
        new object[] { "empty", (Func<byte[], byte[]>)(_ => Array.Empty<byte>()) },
        new object[] { "shorter than the IV", (Func<byte[], byte[]>)(good => good[..10]) },
        new object[] { "cut short", (Func<byte[], byte[]>)(good => good[..(good.Length - 7)]) },
        new object[] { "random bytes", (Func<byte[], byte[]>)(good => new Random(5).GetItems(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), good.Length)) },
        new object[] { "another device", (Func<byte[], byte[]>)(_ => writtenBy("device-b", new PlayerDataStore { blueElixir = 1 })) },
        new object[] { "the text null", (Func<byte[], byte[]>)(_ => writtenBy(device, "null")) },
        new object[] { "not a store text", (Func<byte[], byte[]>)(_ => writtenBy(device, "{\"blueElixir\":\"many\"}")) },
    };

    private static byte[] writtenBy(string deviceId, object content)
    {
        // Uses a folder of its own, so making a foreign file leaves no extra file or backup in the
        // folder under test.
        using var other = new SaveFolder();
        var s = new EncryptedJsonSaver(other.Path, deviceId);
        // The string overload encrypts the text as it stands, which is how content that no store
        // would serialize to gets into a well-formed file.
        if (content is string text)
            s.Save(text, "x");
        else
            s.Save((DataStoreBase)content, "x");
        return File.ReadAllBytes(other.File("x"));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_without_backup_raises_and_is_left_as_it_is(string what, Func<byte[], byte[]> breakIt)
    {
        var s = saver();
        s.Save(new PlayerDataStore { blueElixir = 77 }, "p");
        // Even a first save leaves a backup, and with it the load would succeed instead of
        // raising.
        File.Delete(folder.File("p") + SafeFile.BACKUP_SUFFIX);
        byte[] broken = breakIt(File.ReadAllBytes(folder.File("p")));
        File.WriteAllBytes(folder.File("p"), broken);

        PlayerDataStore? data = null;
        Assert.ThrowsAny<Exception>(() => s.Load(out data, "p"));
        Assert.True(data == null, what);
        // A failed load must not rewrite, move or delete the file, since its bytes may still be
        // readable elsewhere, for example on the device that wrote it.
        Assert.Equal(broken, File.ReadAllBytes(folder.File("p")));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_falls_back_to_the_previous_good_save(string what, Func<byte[], byte[]> breakIt)
    {
        var s = saver();
        s.Save(new PlayerDataStore { blueElixir = 10 }, "p");
        s.Save(new PlayerDataStore { blueElixir = 20 }, "p"); // the first save is now the backup
        File.WriteAllBytes(folder.File("p"), breakIt(File.ReadAllBytes(folder.File("p"))));

        // Expects 10 and not 20: the second save exists only in the file just broken, so falling
        // back costs one save and not the whole progress.
        Assert.True(s.Load<PlayerDataStore>(out var data, "p"), what);
        Assert.Equal(10, data!.blueElixir);
    }

    [Fact]
    public void After_a_load_from_the_backup_the_next_save_keeps_that_good_backup()
    {
        var s = saver();
        s.Save(new PlayerDataStore { blueElixir = 10 }, "p");
        s.Save(new PlayerDataStore { blueElixir = 20 }, "p");
        // Of 40 bytes, 16 are taken as the IV and 24 remain, which is not a whole number of
        // 16-byte blocks, so decryption cannot succeed.
        File.WriteAllBytes(folder.File("p"), new byte[40]);
        Assert.True(s.Load<PlayerDataStore>(out var data, "p"));
        Assert.Equal(10, data!.blueElixir);

        // The broken file is replaced, not rotated into the backup: a second mishap still finds a good file.
        s.Save(new PlayerDataStore { blueElixir = 30 }, "p");
        Assert.True(s.Load(out data, "p"));
        Assert.Equal(30, data!.blueElixir);
        File.WriteAllBytes(folder.File("p"), new byte[40]);
        Assert.True(s.Load(out data, "p"));
        // The value is 10 because the save of 30 left the backup alone. Had it rotated the 40
        // broken bytes there, both files would now be unreadable.
        Assert.Equal(10, data!.blueElixir);
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_keeps_the_old_file()
    {
        var s = saver();
        s.Save(new PlayerDataStore { blueElixir = 5 }, "p");
        var crashing = new CrashingSaver(folder.Path, device, crashBeforeRename: true);
        Assert.Throws<IOException>(() => crashing.Save(new PlayerDataStore { blueElixir = 900 }, "p"));

        Assert.True(File.Exists(folder.File("p") + SafeFile.TEMP_SUFFIX), "the half-done write left its temporary file");
        // The temporary file holds a complete save of 900, yet a load must ignore it: a save
        // counts only once the rename has happened.
        Assert.True(s.Load<PlayerDataStore>(out var data, "p"));
        Assert.Equal(5, data!.blueElixir);

        // The leftover temporary file must not block later saves, or one crash would stop saving
        // for good.
        s.Save(new PlayerDataStore { blueElixir = 6 }, "p");
        Assert.True(s.Load(out data, "p"));
        Assert.Equal(6, data!.blueElixir);
    }

    [Fact]
    public void A_full_disk_fails_the_save_and_keeps_the_old_file()
    {
        var s = saver();
        s.Save(new PlayerDataStore { blueElixir = 5 }, "p");
        byte[] before = File.ReadAllBytes(folder.File("p"));
        var full = new CrashingSaver(folder.Path, device, crashBeforeRename: false);

        Assert.Throws<IOException>(() => full.Save(new PlayerDataStore { blueElixir = 900 }, "p"));
        // Since a save draws a new IV, equal bytes show that the file was not written again, not
        // merely that it holds the same value.
        Assert.Equal(before, File.ReadAllBytes(folder.File("p")));
    }

    [Fact]
    public void A_file_lost_after_a_good_save_is_read_from_its_backup()
    {
        var s = saver();
        s.Save(new PlayerDataStore { redElixir = 3 }, "p");
        s.Save(new PlayerDataStore { redElixir = 4 }, "p");
        File.Delete(folder.File("p"));
        Assert.True(s.Load<PlayerDataStore>(out var data, "p"));
        Assert.Equal(3, data!.redElixir);
    }

    [Fact]
    public void Delete_removes_the_file_and_its_backup()
    {
        var s = saver();
        // Saved twice so that a backup of an earlier save exists too. The load below proves it is
        // gone, because a lost main file would otherwise be read from its backup.
        s.Save(new PremiumDataStore(), "GameSave");
        s.Save(new PremiumDataStore(), "GameSave");
        s.Delete("GameSave");
        Assert.False(s.IsExistFile("GameSave"));
        Assert.False(s.Load<PremiumDataStore>(out _, "GameSave"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void File_names_cannot_leave_the_save_folder(string name)
    {
        // The name is refused with an exception before it can become a path, whether it climbs out
        // of the folder or merely names a subfolder.
        Assert.Throws<ArgumentException>(() => saver().Save("{}", name));
    }

    [Fact]
    public void The_salt_is_a_setting_and_must_be_32_bytes()
    {
        var other = new EncryptedJsonSaver(folder.Path, device, new SaveSettings { Salt = new byte[32] });
        other.Save(new PremiumDataStore(), "g");
        // The device is the same but the salt differs, so the derived key differs. The file
        // exists, hence an exception and not false.
        Assert.ThrowsAny<Exception>(() => saver().Load<PremiumDataStore>(out _, "g"));
        Assert.Throws<InvalidDataException>(() => new EncryptedJsonSaver(folder.Path, device, new SaveSettings { Salt = new byte[31] }));
    }

    /// <summary>A saver whose disk fails: before writing anything, or after the temporary file, before the rename.</summary>
    private sealed class CrashingSaver : EncryptedJsonSaver
    {
        private readonly bool crashBeforeRename;

        public CrashingSaver(string folder, string deviceId, bool crashBeforeRename)
            : base(folder, deviceId)
        {
            this.crashBeforeRename = crashBeforeRename;
        }

        /// <summary>
        /// Never calls the base method, so a save through this class cannot complete. With the flag
        /// set, the temporary file is written in full first, which matches a stop just before the
        /// rename.
        /// </summary>
        protected override void WriteFileBytes(string path, byte[] bytes)
        {
            if (crashBeforeRename)
                File.WriteAllBytes(path + SafeFile.TEMP_SUFFIX, bytes);
            throw new IOException("No space left on device");
        }
    }
}
