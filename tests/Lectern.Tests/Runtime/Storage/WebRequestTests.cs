/*
 * Checks that WebRequest serves file and archive addresses from local files, reports failures
 * through Error instead of throwing, and puts off reading until it is polled. A request is driven
 * either by WaitUntilDone or by asking IsDone repeatedly.
 */
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Storage;

public sealed class WebRequestTests : IDisposable
{
    readonly string _dir = Scratch.Folder("lectern-assets-");
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void File_and_archive_urls_read_from_the_asset_directory_and_failures_carry_an_error()
    {
        File.WriteAllText(Path.Combine(_dir, "BIBLE_KJV"), "data");
        // The archive address is mapped by what follows "/assets/" onto the folder given, while
        // the file address names the full path; both must reach the same file.
        foreach (var url in new[] { "jar:file:///app.apk!/assets/BIBLE_KJV", "file://" + Path.Combine(_dir, "BIBLE_KJV") })
        {
            var r = WebRequest.Get(url, _dir);
            r.WaitUntilDone();
            Assert.Null(r.Error);
            Assert.Equal("data", r.Text);
        }
        var missing = WebRequest.Get("jar:file:///app.apk!/assets/NOPE", _dir);
        missing.WaitUntilDone();
        Assert.True(missing.IsDone);
        Assert.NotNull(missing.Error);
        Assert.Empty(missing.Bytes);
        // The ".." steps lead out of the asset directory, and such a request has to end with an
        // error.
        var escape = WebRequest.Get("jar:file:///app.apk!/assets/../../etc/passwd", _dir);
        escape.WaitUntilDone();
        Assert.NotNull(escape.Error);
    }

    [Fact]
    public void A_request_completes_across_frames_and_reads_its_file_only_when_asked()
    {
        var path = Path.Combine(_dir, "Sanctuary.csv");
        File.WriteAllText(path, "bench");
        var r = WebRequest.Get("file://" + path, _dir);
        // Nothing is read in the background meanwhile: what the file holds when first asked is what is read.
        File.WriteAllText(path, "lantern");
        // Asking has an effect: the first look answers false and the second true, so these two
        // lines cannot be merged or reordered.
        Assert.False(r.IsDone);
        Assert.True(r.IsDone);
        Assert.Equal(("lantern", null), (r.Text, r.Error));
    }
}
