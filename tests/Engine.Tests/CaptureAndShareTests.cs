/*
 * Exercises two ways of getting content out of the engine: frame captures taken from a headless
 * loop, and a share sheet that writes to disk. The capture test queues callbacks, then runs frames
 * to see when they are called. The share tests read back the folders and the Shared list that the
 * sheet leaves behind. They use a uniquely named temporary folder that Dispose deletes if a test
 * made it exist.
 */
using Pitwall.Tests;
using Pitwall.Engine.Platform;
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

/// <summary>Frame captures without a window, and the desktop's share sheet that keeps each share in a folder.</summary>
public sealed class CaptureAndShareTests : IDisposable
{
    /// <summary>
    /// Only a path is chosen here. Tests that never share to disk leave no folder, hence the
    /// existence check in Dispose.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), $"pitwall-share-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public void A_capture_arrives_once_at_the_end_of_the_next_frame_and_a_failing_taker_does_not_stop_the_others()
    {
        using var expected = LogAssert.Expect("A frame capture's callback threw");
        using var driver = new FrameDriver();
        driver.Loop.ClearColor = new Color(10, 20, 30);
        var got = new List<CapturedImage?>();
        // The failing callback is queued first, so the second one gets its image only if the
        // exception is caught for each callback.
        driver.Loop.Renderer.CaptureFrame(static _ => throw new InvalidOperationException("broken"));
        driver.Loop.Renderer.CaptureFrame(got.Add);
        Assert.Empty(got);
        driver.Frame();
        // A second frame shows that a request is used up once served; a repeated call would make
        // Assert.Single fail.
        driver.Frame();
        CapturedImage image = Assert.Single(got)!;
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        // Nothing is drawn, so the first pixel holds the clear colour as three bytes, red, green,
        // blue.
        Assert.Equal(new byte[] { 10, 20, 30 }, image.Rgb[..3]);
    }

    [Fact]
    public void Each_share_gets_a_folder_of_its_own_and_an_attachment_stays_inside_it()
    {
        var sheet = new FolderShareSheet(m_Folder);
        Assert.True(sheet.Share(new ShareContent("Subject", "Text https://example.test/a", [("Image.png", [1, 2, 3])])));
        string first = sheet.LastFolder!;
        Assert.True(sheet.Share(new ShareContent("Again", "Other", [("../../escape.png", [4])])));
        string second = sheet.LastFolder!;

        Assert.NotEqual(first, second);
        Assert.Equal("Subject\nText https://example.test/a\n", File.ReadAllText(Path.Combine(first, "share.txt")));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(first, "Image.png")));
        // Only the file name of ../../escape.png is kept, so the attachment lands beside the
        // share's own text.
        Assert.True(File.Exists(Path.Combine(second, "escape.png")));
        Assert.Empty(Directory.GetFiles(m_Folder));
        // The attachments are in the folders only.
        Assert.Equal(["Subject", "Again"], sheet.Shared.Select(s => s.Subject));
        Assert.All(sheet.Shared, s => Assert.Empty(s.Files));
    }

    [Fact]
    public void Without_a_folder_the_sheet_only_keeps_what_it_was_given()
    {
        var sheet = new FolderShareSheet(null);
        // Sharing still succeeds with no folder; the share is kept in memory and LastFolder stays
        // null.
        Assert.True(sheet.Share(new ShareContent("S", "T", [])));
        Assert.Null(sheet.LastFolder);
        Assert.Single(sheet.Shared);
    }
}
