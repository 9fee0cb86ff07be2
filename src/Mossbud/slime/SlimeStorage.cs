using Mossbud.App;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Mossbud.Platform;
using Mossbud.Slime.Nrbf;

namespace Mossbud.Slime;

/// <summary>
/// The static front of the slime files: folders and file names, version numbers, reading and
/// writing .slm files, the names of the player's saved slimes, and the share string of gift links.
/// </summary>
public static class SlimeStorage
{
    public const string SLIME_PATH = "Slimes/";
    public const string ICON_PATH = "Icons/";
    public const string MATERIAL_URP = "MaterialsURP/";
    public const string MATERIAL_HIGH_PATH = "Materials/";
    public const string MATERIAL_LOW_PATH = "Materials-Low/";
    public const string MATERIAL_LEGACY_PATH = "Materials-Legacy/";
    public const string TEXTURE_PATH = "Textures/";
    public const string TEXTURE_LOW_PATH = "Textures-Low/";
    public const string MESH_PATH = "Meshes/";
    public const string AUDIO_PATH = "Audio/";
    public const string USER_TEXTURE = "__user";
    public const string USER_SLIME_PREFIX = "__user_";

    /// <summary>The jar a slime comes in when its file predates canisters.</summary>
    public const string DEFAULT_CANISTER = "dc";

    /// <summary>Largest slime file, and largest inflated share string, that is read.</summary>
    public const int MAX_FILE_BYTES = 8 * 1024 * 1024;

    /// <summary>Longest share string accepted (base64url of a compressed file).</summary>
    public const int MAX_SHARE_STRING_LENGTH = MAX_FILE_BYTES / 3 * 4 + 4;

    /// <summary>Largest width or height of a PNG carried in a slime that is decoded.</summary>
    public const int MAX_USER_TEXTURE_SIZE = 2048;

    /// <summary>The current record version, 3.7.0. Shared by every new record: treat as read-only.</summary>
    public static readonly byte[] currentVersion = { 3, 7, 0 };

    /// <summary>The first eight bytes of every slime file.</summary>
    public static readonly byte[] slimeFileCode = { 0x09, 0x08, 0x00, 0x01, 0x06, 0x07, 0x00, 0x02 };

    /// <summary>When not empty, the folder materials are loaded from.</summary>
    public static string forceMaterialPath = "";

    static SlimeStorage() => World.Created += _ => forceMaterialPath = "";

    public static string MATERIAL_PATH => string.IsNullOrEmpty(forceMaterialPath) ? MATERIAL_URP : forceMaterialPath;

    const int HeaderSize = 11;

    // ---------------------------------------------------------------- versions

    public static long VerToNum(byte[] v) => v[0] * 65536L + v[1] * 256L + v[2];
    public static long VerToNum(byte major, byte minor, byte patch) => major * 65536L + minor * 256L + patch;

    public static byte[] NumToVer(long num) => new[] { (byte)(num >> 16), (byte)(num >> 8), (byte)num };

    public static string VerToStr(byte[] v, char separator) =>
        string.Join(separator, v.Take(3).Select(b => b.ToString(CultureInfo.InvariantCulture)));

    public static byte[] StrToVer(string text, char separator)
    {
        var parts = text.Split(separator);
        if (parts.Length > 3) throw new ArgumentException("Unable to parse version string: " + text);
        var v = new byte[3];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!byte.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i]))
                throw new ArgumentException("Unable to parse version string: " + text);
        }
        return v;
    }

    static readonly long CurrentNum = VerToNum(currentVersion);

    // ---------------------------------------------------------------- bytes

    /// <summary>
    /// The whole file for a record: file code, version, object-graph stream. Names in the record are
    /// checked first; a bad one is an <see cref="InvalidSlimeNameException"/>.
    /// </summary>
    public static byte[] ToFileBytes(SlimeData data, NrbfWriterOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.version is not { Length: >= 3 }) throw new ArgumentException("The record has no version");
        var num = VerToNum(data.version);
        if (num < VerToNum(1, 0, 0) || num > CurrentNum)
            throw new ArgumentException("Slime files of version " + VerToStr(data.version, '.') + " cannot be read: versions 1.0.0 to " + VerToStr(currentVersion, '.') + " are written");
        SlimeLimits.Check(data);
        SlimeNames.CheckRecord(data);
        var stream = SlimeSerializer.ToStream(data, options);
        var bytes = new byte[HeaderSize + stream.Length];
        slimeFileCode.CopyTo(bytes, 0);
        bytes[8] = data.version[0];
        bytes[9] = data.version[1];
        bytes[10] = data.version[2];
        stream.CopyTo(bytes, HeaderSize);
        return bytes;
    }

    /// <summary>
    /// Writes a record as a slime file. The write is atomic: a failure leaves the old file as it was
    /// and no partial file behind. Only files inside a "Slimes/" folder are written.
    /// </summary>
    public static void SaveSlimeData(string path, SlimeData data)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Missing file name");
            return;
        }
        try
        {
            CheckWritablePath(path);
            var bytes = ToFileBytes(data);
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info("Cutout '" + path + "' saved (size=" + bytes.Length / 1024 + " KB)");
        }
        catch (Exception e)
        {
            SlimeLog.Exception(e, "Caught Exception in SlimeData.SaveSlimeData");
            throw;
        }
    }

    /// <summary>Slime files are written only as "*.slm" directly inside a "Slimes/" folder of the app's folders.</summary>
    static void CheckWritablePath(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? "";
        if (!full.EndsWith(".slm", StringComparison.Ordinal) || Path.GetFileName(dir) != SLIME_PATH.TrimEnd('/'))
            throw new InvalidSlimeNameException("Slime files are only written into a Slimes folder: " + path);
        SlimeNames.CheckSlimeName(Path.GetFileNameWithoutExtension(full));
        if (!World.HasCurrent) return;
        var allowed = new[] { Application.PersistentDataPath, Application.StreamingAssetsPath }
            .Select(root => Path.GetFullPath(Path.Combine(root, SLIME_PATH)).TrimEnd(Path.DirectorySeparatorChar));
        if (!allowed.Contains(dir.TrimEnd(Path.DirectorySeparatorChar)))
            throw new InvalidSlimeNameException("Slime files are only written into the app's Slimes folders: " + path);
    }

    /// <summary>
    /// Reads and checks the file code, then the three version bytes. A bad code is logged and gives
    /// the version read so far (0.0.0).
    /// </summary>
    public static byte[] GetDataVersion(Stream stream, byte[] code)
    {
        var v = new byte[3];
        try
        {
            for (var i = 0; i < code.Length; i++)
            {
                var b = stream.ReadByte();
                if (b != code[i]) throw new IOException("Illegal CutoutStorage file header");
            }
            for (var i = 0; i < 3; i++)
            {
                var b = stream.ReadByte();
                if (b < 0) throw new EndOfStreamException("Slime file ends inside its version");
                v[i] = (byte)b;
            }
        }
        catch (Exception e)
        {
            SlimeLog.Exception(e, "Caught Exception in SlimeData.GetDataVersion");
        }
        return v;
    }

    /// <summary>
    /// Reads a whole slime file from memory and upgrades the record to the current layout.
    /// fname is the slime's name (no folder or extension), or empty when the bytes are not a file.
    /// Every failure is a <see cref="SlimeFormatException"/> (or, for the rewrite of a legacy file,
    /// the write's own error).
    /// </summary>
    public static SlimeData CreateSlimeDataFromBytes(byte[] bytes, string fname)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(bytes);
            fname ??= "";
            if (bytes.Length > MAX_FILE_BYTES) throw new SlimeFormatException("Slime file is too large: " + bytes.Length + " bytes");
            using var ms = new MemoryStream(bytes, writable: false);
            var v = GetDataVersion(ms, slimeFileCode);
            var num = VerToNum(v);
            if (num < 65536 || num > CurrentNum) throw new SlimeFormatException("Unsupported file version: " + VerToStr(v, '.'));

            if (bytes.Length < HeaderSize) throw new SlimeFormatException("Slime file is truncated");
            var doc = NrbfReader.Read(bytes, HeaderSize, bytes.Length - HeaderSize);
            var data = SlimeSerializer.FromGraph(doc.Root);
            if (data.version is not { Length: >= 3 }) throw new SlimeFormatException("Slime record has no version");
            if (VerToNum(data.version) > num)
                throw new SlimeFormatException("Slime record version " + VerToStr(data.version, '.') + " is above its file's " + VerToStr(v, '.'));
            SlimeLimits.Check(data);
            data.OnDeserializingMethod();
            SlimeNames.CheckRecord(data);

            if (num < VerToNum(2, 0, 0) && data.slimeUUID is { Length: 0 } && LegacyFileExists(fname, out var path))
            {
                if (fname.Length == 0)
                    throw new SlimeFormatException("Can't load legacy slime with no file name: " + VerToStr(v, '.'));
                Log.Info("Updating slime with new UUID: " + fname);
                data.slimeUUID = SlimeNames.CreateSlimeUUID();
                SaveSlimeData(path, data);
            }
            if (data.IsBeforeVersion(2, 3, 0) && data.decoData is { Count: > 0 } && data.decoData[0] is { } first)
                first.decoName = fname;
            return data;
        }
        catch (Exception e)
        {
            SlimeLog.Exception(e, "Caught Exception in CreateSlimeDataFromBytes");
            throw;
        }
    }

    static bool LegacyFileExists(string fname, out string path)
    {
        path = "";
        if (!World.HasCurrent) return false;
        if (fname.Length > 0 && !SlimeNames.IsValidSlimeName(fname)) return false;
        path = Path.Combine(Application.PersistentDataPath, SLIME_PATH) + fname + ".slm";
        return File.Exists(path);
    }

    // ---------------------------------------------------------------- folders and names

    static string Checked(string name)
    {
        SlimeNames.CheckSlimeName(name);
        return name;
    }

    public static string GetPersistentFname(string name) => Path.Combine(Application.PersistentDataPath, SLIME_PATH) + Checked(name) + ".slm";
    public static string GetAssetFname(string name) => Path.Combine(Application.StreamingAssetsPath, SLIME_PATH) + Checked(name) + ".slm";
    public static string GetPersistentIconFname(string name) => Path.Combine(Application.PersistentDataPath, ICON_PATH) + Checked(name) + ".jpg";
    public static string GetAssetIconFname(string name) => Path.Combine(Application.StreamingAssetsPath, ICON_PATH) + Checked(name) + ".jpg";
    public static string GetPersistentFilePath() => Path.Combine(Application.PersistentDataPath, SLIME_PATH);
    public static string GetPersistentIconPath() => Path.Combine(Application.PersistentDataPath, ICON_PATH);

    /// <summary>Creates the persistent slime and icon folders when they are missing (the app does this at start).</summary>
    public static void CreateFolders()
    {
        Directory.CreateDirectory(GetPersistentFilePath());
        Directory.CreateDirectory(GetPersistentIconPath());
    }

    /// <summary>
    /// Deletes a saved slime: its persistent icon, then its persistent file, each only when it exists.
    /// Built-in files are never touched.
    /// </summary>
    public static void DeletePersistent(string name)
    {
        AtomicFile.Delete(GetPersistentIconFname(name));
        AtomicFile.Delete(GetPersistentFname(name));
    }

    public static bool IsSlimeInternal(string name) =>
        name.StartsWith("__", StringComparison.Ordinal) && !name.StartsWith(USER_SLIME_PREFIX, StringComparison.Ordinal);

    /// <summary>The persistent file when it exists, else the streaming-assets path (not tested for existence).</summary>
    public static string SolveSlimeFilename(string name)
    {
        var persistent = GetPersistentFname(name);
        return File.Exists(persistent) ? persistent : GetAssetFname(name);
    }

    static readonly DateTime SortEpoch = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static DateTime Now(DateTime? utcNow) => utcNow ?? (World.HasCurrent ? Time.UtcNow : DateTime.UtcNow);

    /// <summary>Whole seconds from now until 2100-01-01 UTC: later saves sort first.</summary>
    static string SortKey(DateTime utcNow) =>
        ((SortEpoch - utcNow.ToUniversalTime()).Ticks / TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture);

    public static string GetSortableFilename(string prefix, string suffix, DateTime? utcNow = null) =>
        prefix + SortKey(Now(utcNow)) + (suffix ?? "");

    /// <summary>
    /// The file name of a saved user slime:
    /// "__user_" + prefix + seconds + "$" + version + "$" + uuid + "$" + local + "$" + quest + "$" + canister + "@" + label.
    /// Parts that would change the name's meaning or its path are refused.
    /// </summary>
    public static string CreateUserFname(string? uuid, bool isLocal, bool isQuest, string? label, string? canisterID, string? namePrefix, DateTime? utcNow = null)
    {
        uuid ??= "";
        canisterID ??= "";
        namePrefix ??= "";
        SlimeNames.Check(uuid, "slime identifier", SlimeNames.MAX_ID_LENGTH, true);
        SlimeNames.Check(canisterID, "canister id", SlimeNames.MAX_ID_LENGTH, true);
        SlimeNames.Check(namePrefix, "name prefix", SlimeNames.MAX_ID_LENGTH, true);
        foreach (var (part, what) in new[] { (uuid, "slime identifier"), (canisterID, "canister id"), (namePrefix, "name prefix") })
            if (part.IndexOfAny(new[] { '$', '@' }) >= 0) throw new InvalidSlimeNameException($"Invalid {what} '{part}': it contains '$' or '@'");
        var encoded = GameUtils.Base64NoSlashEncode(label ?? "");
        if (encoded.Length > SlimeNames.MAX_ENCODED_LABEL_LENGTH) throw new InvalidSlimeNameException("The slime's label is too long");
        var name = USER_SLIME_PREFIX + namePrefix + SortKey(Now(utcNow)) + "$" + VerToStr(currentVersion, '-') + "$" + uuid + "$"
            + (isLocal ? "1" : "0") + "$" + (isQuest ? "1" : "0") + "$" + canisterID + "@" + encoded;
        SlimeNames.CheckSlimeName(name);
        return name;
    }

    /// <summary>The label of a user file name: standard Base64 when it holds "/", else the no-slash form.</summary>
    public static string DecodeSlimeLabel(string encoded)
    {
        try
        {
            return encoded.Contains('/') ? GameUtils.Base64Decode(encoded) : GameUtils.Base64NoSlashDecode(encoded);
        }
        catch (FormatException)
        {
            Log.Warning("Invalid label format: " + encoded);
            return "";
        }
    }

    /// <summary>
    /// Reads the slime of that name from the persistent folder, else from the streaming assets. A name
    /// with no file in either is a <see cref="SlimeNotFoundException"/>.
    /// </summary>
    public static SlimeData GetSlimeData(string name)
    {
        string path;
        try { path = SolveSlimeFilename(name); }
        catch (Exception e)
        {
            SlimeLog.Exception(e, "Caught Exception in SlimeStorage.SolveSlimeFilename");
            throw;
        }
        if (DataFile.KindOf(path) == FileKind.Missing) throw new SlimeNotFoundException(name);
        Log.Info("Loading slime data from: " + path);
        return CreateSlimeDataFromBytes(ReadFileOrEmpty(path), name);
    }

    /// <summary>The file's bytes; none when it has gone meanwhile. A file that cannot be read (or is no regular file) is a <see cref="SlimeFormatException"/>.</summary>
    static byte[] ReadFileOrEmpty(string path)
    {
        try
        {
            return ReadSlimeFile(path);
        }
        catch (FileNotFoundException) { return Array.Empty<byte>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SlimeFormatException("Unable to read slime file " + Path.GetFileName(path) + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// A slime file's bytes: only a regular file, and at most <see cref="MAX_FILE_BYTES"/> (a larger one is
    /// a <see cref="SlimeFormatException"/>, refused unread).
    /// </summary>
    public static byte[] ReadSlimeFile(string path)
    {
        if (DataFile.KindOf(path) == FileKind.Regular && new FileInfo(path).Length > MAX_FILE_BYTES)
            throw new SlimeFormatException("Slime file is too large: " + Path.GetFileName(path));
        return DataFile.ReadAllBytes(path, MAX_FILE_BYTES);
    }

    // ---------------------------------------------------------------- share string

    /// <summary>The share string of a saved or built-in slime: its file, raw-deflated, base64url.</summary>
    public static string GetBase64CompressedSlimeData(string name)
    {
        var path = SolveSlimeFilename(name);
        byte[] bytes;
        try
        {
            bytes = ReadSlimeFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException("Unable to open file: " + name, path, e);
        }
        return ToShareString(bytes);
    }

    /// <summary>File bytes to a share string.</summary>
    public static string ToShareString(byte[] fileBytes)
    {
        using var ms = new MemoryStream();
        using (var deflate = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(fileBytes);
        return GameUtils.Base64UriSafeEncode(ms.ToArray());
    }

    /// <summary>
    /// A share string back to file bytes. Only what <see cref="ToShareString"/> writes is taken: the
    /// base64url alphabet without padding or spaces, in its one canonical spelling, holding one whole
    /// DEFLATE stream and nothing after it. Inflating stops with an error past <see cref="MAX_FILE_BYTES"/>.
    /// Anything else is a <see cref="SlimeFormatException"/>.
    /// </summary>
    public static byte[] FromShareString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MAX_SHARE_STRING_LENGTH) throw new SlimeFormatException("Share string is too long");
        if (text.Length == 0) throw new SlimeFormatException("Share string is empty");
        foreach (var c in text)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_'))
                throw new SlimeFormatException("Share string is not base64url: it holds '" + (char.IsControl(c) ? '?' : c) + "'");
        byte[] compressed;
        try { compressed = GameUtils.Base64UriSafeDecode(text); }
        catch (FormatException e) { throw new SlimeFormatException("Share string is not base64url", e); }
        // the unused bits of the last character must be zero: one spelling per string
        if (GameUtils.Base64UriSafeEncode(compressed) != text) throw new SlimeFormatException("Share string is not in its canonical spelling");

        var bytes = Inflate(compressed, compressed.Length, out var complete)
            ?? throw new SlimeFormatException("Share string inflates past " + MAX_FILE_BYTES + " bytes");
        if (!complete) throw new SlimeFormatException("Share string is damaged: its compressed data ends early");
        // A stream that ends exactly with its data needs its last byte; bytes after the stream would not be missed.
        if (compressed.Length == 0 || EndsBefore(compressed, compressed.Length - 1))
            throw new SlimeFormatException("Share string is damaged: it carries bytes after its compressed data");
        return bytes;
    }

    static bool EndsBefore(byte[] compressed, int count)
    {
        try { return Inflate(compressed, count, out var complete) is not null && complete; }
        catch (SlimeFormatException) { return false; }
    }

    /// <summary>
    /// Inflates compressed[0..count): the bytes, or null past <see cref="MAX_FILE_BYTES"/>;
    /// <paramref name="complete"/> tells whether the stream reached its final block's end.
    /// </summary>
    static byte[]? Inflate(byte[] compressed, int count, out bool complete)
    {
        try
        {
            using var input = new EndWatchingStream(compressed, count);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = inflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + n > MAX_FILE_BYTES) { complete = false; return null; }
                output.Write(buffer, 0, n);
            }
            // the inflater asks for more input only while its stream is unfinished
            complete = !input.ReadPastEnd;
            return output.ToArray();
        }
        catch (InvalidDataException e) { throw new SlimeFormatException("Share string is damaged", e); }
    }

    /// <summary>Read-only bytes that remember whether a reader asked for more than there is.</summary>
    sealed class EndWatchingStream : MemoryStream
    {
        public EndWatchingStream(byte[] bytes, int count) : base(bytes, 0, count, writable: false) { }

        public bool ReadPastEnd { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = base.Read(buffer, offset, count);
            if (n == 0 && count > 0) ReadPastEnd = true;
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            var n = base.Read(buffer);
            if (n == 0 && buffer.Length > 0) ReadPastEnd = true;
            return n;
        }
    }

    /// <summary>Reads the record a share string carries. A legacy record is never written back.</summary>
    public static SlimeData ReadShareString(string text) => CreateSlimeDataFromBytes(FromShareString(text), "");

    /// <summary>
    /// Imports a share string: reads its record and hands it to apply (which puts it on the live slime)
    /// with missing elements raised as <see cref="MissingSlimeElementException"/>. Every error goes to the caller.
    /// </summary>
    public static void CreateSlimeFromBase64Compressed(string text, Action<SlimeData> apply)
    {
        var data = ReadShareString(text);
        MissingSlimeElementException.isEnabled = true;
        try { apply(data); }
        finally { MissingSlimeElementException.isEnabled = false; }
    }

    /// <summary>
    /// Checks a PNG carried in a slime before it is decoded: a PNG signature and an image header whose
    /// width and height are equal and 1 to <see cref="MAX_USER_TEXTURE_SIZE"/>.
    /// </summary>
    public static void CheckUserTexturePng(byte[]? png)
    {
        ReadOnlySpan<byte> sig = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (png is null || png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(sig) || Encoding.ASCII.GetString(png, 12, 4) != "IHDR")
            throw new SlimeFormatException("The slime's texture is not a PNG image");
        var w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16, 4));
        var h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20, 4));
        if (w == 0 || h == 0 || w > MAX_USER_TEXTURE_SIZE || h > MAX_USER_TEXTURE_SIZE)
            throw new SlimeFormatException($"The slime's texture of {w}x{h} is larger than {MAX_USER_TEXTURE_SIZE}x{MAX_USER_TEXTURE_SIZE}");
        // the slime's surface and its recolouring take a square texture
        if (w != h) throw new SlimeFormatException($"The slime's texture of {w}x{h} is not square");
    }
}

/// <summary>Where slime storage reports caught exceptions.</summary>
internal static class SlimeLog
{
    public static void Exception(Exception e, string where)
    {
        if (World.HasCurrent) World.Current.Log.Exception(e, null, where);
        else Log.Error(where + ": " + e.GetType().Name + ": " + e.Message);
    }
}
