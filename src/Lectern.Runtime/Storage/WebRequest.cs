namespace Lectern.Runtime;

/// <summary>
/// A download by URL. Only local sources are served: "file://PATH" and "jar:file://ARCHIVE!/assets/NAME",
/// which reads NAME from the asset directory. The read runs in the background and completes across
/// frames; <see cref="IsDone"/> turns true when it has, with <see cref="Error"/> set on failure.
/// </summary>
public sealed class WebRequest
{
    readonly Task<byte[]> _task;

    WebRequest(string url, Task<byte[]> task) { Url = url; _task = task; }

    public string Url { get; }
    public bool IsDone => _task.IsCompleted;
    public string? Error => _task.IsFaulted ? _task.Exception!.InnerException!.Message : _task.IsCanceled ? "cancelled" : null;
    public byte[] Bytes => _task.IsCompletedSuccessfully ? _task.Result : Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public static WebRequest Get(string url, string assetDirectory)
    {
        string path;
        try { path = Resolve(url, assetDirectory); }
        catch (Exception e) { return new WebRequest(url, Task.FromException<byte[]>(e)); }
        return new WebRequest(url, Task.Run(() => File.ReadAllBytes(path)));
    }

    /// <summary>Blocks until the request is done (the first-run database copy waits this way).</summary>
    public void WaitUntilDone()
    {
        try { _task.Wait(); } catch (AggregateException) { /* reported through Error */ }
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
