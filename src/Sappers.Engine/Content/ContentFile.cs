using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sappers.Engine;

/// <summary>A file that cannot be used; the message names the file and, where there is one, the field.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>
/// Where every reader of the game's files starts: the file must exist and be a regular file (a folder, a device or a
/// named pipe is refused before anything opens it, so a pipe with no writer cannot hang the game), stay within the size
/// its kind allows and, for text, hold UTF-8 (a leading byte-order mark is skipped); a JSON file must then be an object
/// with the expected format name and version. Each fault is refused the same way for every kind, naming the file and
/// never quoting what it holds.
/// </summary>
public static class ContentFile
{
    static readonly JsonDocumentOptions AuthoredJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file's text, checked as it is read: at most <paramref name="maxBytes"/> bytes of UTF-8.</summary>
    public static Stream OpenText(string path, long maxBytes)
    {
        var file = Open(path);
        if (file.Length > maxBytes)
        {
            file.Dispose();
            throw TooLarge(path, maxBytes);
        }
        return new CheckedText(path, file, maxBytes);
    }

    /// <summary>The whole of a binary file (a font, a picture) of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        using var file = Open(path);
        if (file.Length > maxBytes) throw TooLarge(path, maxBytes);
        var bytes = new byte[file.Length];
        try { file.ReadExactly(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Unreadable(path, e); }
        return bytes;
    }

    /// <summary>The file opened for reading, once it is known to be a regular file (a link counts as what it leads to).</summary>
    static FileStream Open(string path)
    {
        FileKind kind;
        try { kind = FileKinds.Of(path, followLinks: true); }
        catch (IOException e) { throw Unreadable(path, e); }
        if (kind == FileKind.Missing) throw new ContentException($"{path}: file not found");
        if (kind != FileKind.Regular) throw new ContentException($"{path}: {FileKinds.Describe(kind)}, not a file");
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Unreadable(path, e); }
    }

    /// <summary>
    /// A JSON file (comments and trailing commas allowed) whose top level is an object carrying
    /// <c>"format": <paramref name="format"/></c> (when given) and <c>"version": <paramref name="version"/></c>.
    /// </summary>
    public static JsonDocument ReadJson(string path, long maxBytes, string? format, int version)
    {
        JsonDocument document;
        using (var text = OpenText(path, maxBytes))
        {
            try { document = JsonDocument.Parse(text, AuthoredJson); }
            catch (JsonException e) { throw NotJson(path, e); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Unreadable(path, e); }
        }
        try
        {
            var root = document.RootElement;
            CheckTopLevel(path, root.ValueKind);
            if (format != null) CheckFormat(path, root.TryGetProperty("format", out var f) ? f : null, format);
            CheckVersion(path, root.TryGetProperty("version", out var v) ? v : null, version);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    public static void CheckTopLevel(string path, JsonValueKind kind)
    {
        if (kind != JsonValueKind.Object) throw new ContentException($"{path}: the top level is not an object");
    }

    /// <summary>The <c>"format"</c> field's value, null when the file has none.</summary>
    public static void CheckFormat(string path, JsonElement? value, string format)
    {
        if (value is not { ValueKind: JsonValueKind.String } s || !s.ValueEquals(format))
            throw new ContentException($"{path}: field \"format\" must be \"{format}\"");
    }

    /// <summary>The <c>"version"</c> field's value, null when the file has none.</summary>
    public static void CheckVersion(string path, JsonElement? value, int version)
    {
        if (value == null) throw new ContentException($"{path}: missing field \"version\"");
        if (value.Value.ValueKind != JsonValueKind.Number || !value.Value.TryGetInt32(out var v) || v != version)
        {
            var n = version.ToString(CultureInfo.InvariantCulture);
            throw new ContentException($"{path}: field \"version\" must be {n} (this game reads version {n} only)");
        }
    }

    /// <summary>Where the text stops being JSON; the parser's own words would quote the file's bytes.</summary>
    public static ContentException NotJson(string path, JsonException e)
    {
        var inv = CultureInfo.InvariantCulture;
        return e.LineNumber is long line && e.BytePositionInLine is long at
            ? new($"{path}: not valid JSON (line {(line + 1).ToString(inv)}, byte {(at + 1).ToString(inv)})")
            : new($"{path}: not valid JSON");
    }

    static ContentException Unreadable(string path, Exception e) => new($"{path}: could not be read ({e.Message})");

    static ContentException TooLarge(string path, long maxBytes) =>
        new($"{path}: is larger than {maxBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes, the most this kind of file may hold");

    /// <summary>
    /// Passes a file's bytes on, less a leading byte-order mark, and stops with the file's name at the first byte past
    /// the limit or the first byte that is not UTF-8, so that no reader ever sees text it could not decode.
    /// </summary>
    sealed class CheckedText(string path, Stream inner, long maxBytes) : Stream
    {
        static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];
        readonly Decoder utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetDecoder();
        readonly byte[] head = new byte[3];
        int headLength, headUsed;
        char[] decoded = [];
        long offset;
        bool started;

        public override int Read(byte[] buffer, int start, int count) => Read(buffer.AsSpan(start, count));

        public override int Read(Span<byte> buffer)
        {
            if (!started)
            {
                started = true;
                ReadHead();
            }
            int n;
            if (headUsed < headLength)
            {
                n = Math.Min(buffer.Length, headLength - headUsed);
                head.AsSpan(headUsed, n).CopyTo(buffer);
                headUsed += n;
            }
            else n = ReadInner(buffer);
            if (offset + n > maxBytes) throw TooLarge(path, maxBytes);
            Check(buffer[..n], flush: n == 0);
            offset += n;
            return n;
        }

        /// <summary>The first three bytes, kept to be passed on unless they are a byte-order mark.</summary>
        void ReadHead()
        {
            int got;
            while (headLength < 3 && (got = ReadInner(head.AsSpan(headLength))) > 0) headLength += got;
            if (headLength == 3 && head.AsSpan().SequenceEqual(ByteOrderMark))
            {
                offset = 3;
                headLength = 0;
            }
        }

        int ReadInner(Span<byte> buffer)
        {
            try { return inner.Read(buffer); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Unreadable(path, e); }
        }

        void Check(ReadOnlySpan<byte> bytes, bool flush)
        {
            // A sequence begun in the previous read can complete into two characters.
            if (decoded.Length < bytes.Length + 4) decoded = new char[Math.Max(bytes.Length + 4, 4096)];
            try { utf8.Convert(bytes, decoded, flush, out _, out _, out _); }
            catch (DecoderFallbackException e)
            {
                long at = offset + Math.Max(e.Index, 0);
                throw new ContentException($"{path}: byte {at.ToString(CultureInfo.InvariantCulture)} is not UTF-8 text");
            }
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => offset; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long o, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int start, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
