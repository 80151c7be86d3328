namespace Lectern.Runtime;

/// <summary>
/// A download by URL. Only local sources are served: "file://PATH" and "jar:file://ARCHIVE!/assets/NAME",
/// which reads NAME from the asset directory. The file is read when the request is first asked after (its
/// <see cref="IsDone"/>, its bytes, its error), on the thread that asks: a product list of a dozen lines is read in
/// microseconds, where a read in the background started the thread pool and its threads for it. As a download would,
/// it completes across frames: <see cref="IsDone"/> is false when first asked and true from the next ask on, with
/// <see cref="Error"/> set on failure.
/// </summary>
public sealed class WebRequest
{
    readonly string? _path;
    Exception? _failure;
    byte[]? _bytes;
    bool _asked;

    WebRequest(string url, string? path, Exception? failure) { Url = url; _path = path; _failure = failure; }

    /// <summary>The URL as given.</summary>
    public string Url { get; }
    /// <summary>False the first time it is asked and true from then on; reads the file first if it has not been read.</summary>
    public bool IsDone
    {
        get
        {
            Read();
            if (_asked) return true;
            _asked = true;
            return false;
        }
    }
    /// <summary>Why the read failed (a bad URL or an unreadable file); null when it succeeded.</summary>
    public string? Error { get { Read(); return _failure?.Message; } }
    /// <summary>The file's contents; empty when the read failed.</summary>
    public byte[] Bytes { get { Read(); return _bytes ?? Array.Empty<byte>(); } }
    /// <summary>The file's contents as UTF-8 text; empty when the read failed.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>
    /// A request for <paramref name="url"/>, asset names read from <paramref name="assetDirectory"/>. Never throws: an
    /// unsupported URL, or an asset name that leads outside the directory, shows as <see cref="Error"/>.
    /// </summary>
    public static WebRequest Get(string url, string assetDirectory)
    {
        try { return new WebRequest(url, Resolve(url, assetDirectory), null); }
        catch (Exception e) { return new WebRequest(url, null, e); }
    }

    /// <summary>Reads the file now, if it has not been read (the first-run database copy waits this way).</summary>
    public void WaitUntilDone()
    {
        Read();
        _asked = true;
    }

    void Read()
    {
        if (_bytes != null || _failure != null) return;
        try { _bytes = File.ReadAllBytes(_path!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { _failure = e; }
    }

    internal static string Resolve(string url, string assetDirectory)
    {
        const string jar = "jar:file://";
        if (url.StartsWith(jar, StringComparison.Ordinal))
        {
            int bang = url.IndexOf("!/assets/", StringComparison.Ordinal);
            if (bang < 0) throw new ArgumentException($"'{url}' names no asset: expected jar:file://ARCHIVE!/assets/NAME");
            var name = url[(bang + "!/assets/".Length)..];
            return AssetPath(assetDirectory, name, url);
        }
        if (url.StartsWith("file://", StringComparison.Ordinal)) return Uri.UnescapeDataString(url["file://".Length..]);
        throw new NotSupportedException($"'{url}': only file:// and jar:file:// URLs are served; nothing leaves the machine");
    }

    static string AssetPath(string root, string name, string url)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, name));
        var rootFull = System.IO.Path.GetFullPath(root).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"'{url}' points outside the asset directory");
        return full;
    }
}
