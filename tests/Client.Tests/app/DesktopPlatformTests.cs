/*
 * Covers how the desktop game receives links and keeps to one running copy per data folder.
 * SingleInstance.Claim gives the first start an instance and gives later ones null, after passing
 * their link to the Listen callback of the first. DesktopEntry.Install registers the game as the
 * handler of its link scheme, and DesktopOptions.Parse accepts a link as a bare argument. xUnit
 * makes a new object per test, so each test has a folder of its own, deleted at the end.
 */
using Pitwall.Desktop;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>The desktop's forms of a phone's link hand-over: one game per data folder, and the game's entry on the desktop.</summary>
public sealed class DesktopPlatformTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("pitwall-desktop-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [Fact]
    public void A_later_start_hands_its_link_to_the_game_running_and_is_told_to_leave()
    {
        using SingleInstance first = Assert.IsType<SingleInstance>(SingleInstance.Claim(m_Folder, null));
        var links = new List<string>();
        // The callback may run on another thread, so the list is locked and the semaphore tells
        // the test when a link is in.
        using var received = new SemaphoreSlim(0);
        first.Listen(link =>
        {
            lock (links) links.Add(link);
            received.Release();
        });

        Assert.Null(SingleInstance.Claim(m_Folder, "pitwall://invite/type/0/data/%7B%22p_id%22%3A%22u1%22%7D"));
        Assert.True(received.Wait(TimeSpan.FromSeconds(30)));
        // A start without a link only leaves; nothing is queued for it.
        Assert.Null(SingleInstance.Claim(m_Folder, null));
        // The line break arrives as a space, so this stays one link instead of becoming two.
        Assert.Null(SingleInstance.Claim(m_Folder, "pitwall://second\nline"));
        Assert.True(received.Wait(TimeSpan.FromSeconds(30)));
        lock (links)
            Assert.Equal(["pitwall://invite/type/0/data/%7B%22p_id%22%3A%22u1%22%7D", "pitwall://second line"], links);
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the socket must be open to
        // its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(m_Folder, SingleInstance.SOCKET_FILE)));
    }

    [Fact]
    public void A_socket_left_by_a_game_that_died_is_taken_over()
    {
        // A file at the socket's path with nobody listening behind it. Claim must return an
        // instance, even though this start has a link it could hand over.
        File.WriteAllText(Path.Combine(m_Folder, SingleInstance.SOCKET_FILE), "");
        using SingleInstance? instance = SingleInstance.Claim(m_Folder, "pitwall://x");
        Assert.NotNull(instance);
    }

    [Fact]
    public void The_desktop_entry_names_the_game_as_the_schemes_handler_and_keeps_a_handler_the_player_chose()
    {
        string apps = Path.Combine(m_Folder, "applications");
        // Only the path with a space is quoted in the entry; %u marks where the desktop puts the
        // link.
        Assert.True(DesktopEntry.Install(apps, ["/usr/bin/dotnet", "/opt/pit wall/Pitwall.Desktop.dll"]));
        string entry = File.ReadAllText(Path.Combine(apps, DesktopEntry.FILE_NAME));
        Assert.Contains("Exec=/usr/bin/dotnet \"/opt/pit wall/Pitwall.Desktop.dll\" %u\n", entry);
        Assert.Contains("MimeType=x-scheme-handler/pitwall;\n", entry);
        Assert.Contains("x-scheme-handler/pitwall=pitwall.desktop", File.ReadAllLines(Path.Combine(apps, "mimeapps.list")));
        // Installing the same command again returns false, since the entry is already in place.
        Assert.False(DesktopEntry.Install(apps, ["/usr/bin/dotnet", "/opt/pit wall/Pitwall.Desktop.dll"]));

        string other = Path.Combine(m_Folder, "other");
        Directory.CreateDirectory(other);
        // The player's own choice of handler and the unrelated line must both survive, in their
        // order.
        File.WriteAllText(Path.Combine(other, "mimeapps.list"), "[Default Applications]\nx-scheme-handler/pitwall=mine.desktop\ntext/html=browser.desktop\n");
        DesktopEntry.Install(other, ["/games/pitwall"]);
        Assert.Equal(["[Default Applications]", "x-scheme-handler/pitwall=mine.desktop", "text/html=browser.desktop"], File.ReadAllLines(Path.Combine(other, "mimeapps.list")));
    }

    [Theory]
    [InlineData("pitwall://invite/type/1/data/x", "pitwall://invite/type/1/data/x", null)]
    [InlineData("https://pitwall.test/s/abc", "https://pitwall.test/s/abc", null)]
    [InlineData("ftp://elsewhere", null, "Unknown option 'ftp://elsewhere'.")]
    public void A_link_given_alone_is_opened_as_with_link(string argument, string? link, string? error)
    {
        // The extra option shows that a bare link is recognised beside others. A null problem
        // means the arguments were accepted.
        DesktopOptions options = DesktopOptions.Parse(["--headless", argument], out string? problem);
        Assert.Equal(error, problem);
        if (error == null)
            Assert.Equal(link, options.Link);
    }
}
