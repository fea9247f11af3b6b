/*
 * Checks the dialogs by what reaches the screen instead of by their state. The headless tests read
 * the driver's recorded draw commands, and the window tests take a real screenshot through
 * ShotAtHub. Order in the command list stands for depth, so whatever follows a dialog's dim was
 * painted over it and belongs to a dialog, while the hub's own cards come before.
 * AtQuitConfirmation hands back a harness with the quit dialog already up, and the calling test
 * must dispose it. Positions assume a 1080 by 1920 screen.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

/// <summary>What the player sees of the framework's dialogs and the start-up cover.</summary>
[Collection(ClientWindowCollection.NAME)]
public class DialogLookTests
{
    /// <summary>
    /// Half of 1080 by 1920; the dialog's card is recognised as the surface-coloured rounded
    /// rectangle that covers this point.
    /// </summary>
    private static readonly Vector2 s_Centre = new(540, 960);

    /// <summary>Set to a folder to keep the window screenshots for a look.</summary>
    private static readonly string? s_KeepShots = Environment.GetEnvironmentVariable("PITWALL_KEEP_SHOTS");

    [Fact]
    public void The_quit_confirmation_draws_a_centred_card_with_its_texts_and_both_buttons_over_a_dim()
    {
        using ClientHarness h = AtQuitConfirmation();

        // A copy of the frame's commands, so the index found next stays valid for the Skip that
        // follows.
        List<DrawCommand> all = h.Driver.Headless!.Commands.ToList();
        // The last match is taken because the newest dim is the one directly under the dialog.
        // Only the alpha is compared, and it must be the full dim value, so the dialog has to be
        // past its ease-in.
        int dim = all.FindLastIndex(c => c.Kind == DrawKind.Rect && c.Rect.Width >= 1080 && c.Rect.Height >= 1920 && c.Color.A == Theme.Dim.A);
        Assert.True(dim >= 0, "no dim drawn");
        // What the dialog draws over its dim: the screen behind has cards of its own.
        IReadOnlyList<DrawCommand> drawn = all.Skip(dim + 1).ToList();
        // Assert.Single fails on no match and on several, so a second card over the centre would
        // also be caught.
        DrawCommand card = Assert.Single(drawn, c => c.Kind == DrawKind.RoundedRect && c.Color == Theme.Surface && c.Rect.Contains(s_Centre));
        Assert.Equal(540, card.Rect.X + card.Rect.Width / 2, 1f);
        Assert.Equal(Theme.DialogWidth, card.Rect.Width, 1f);
        // The title, the text and the two labels are drawn as glyphs inside the card.
        int glyphs = drawn.Count(c => c.Kind == DrawKind.Texture && card.Rect.Contains(new Vector2(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2)));
        // No localised texts are set here, so each text shows its id as digits. Four ids of seven
        // digits ask for at least 28 glyphs; a glyph counts when its centre lies in the card.
        Assert.True(glyphs >= "8000829".Length + "8000830".Length + "8000827".Length + "8000828".Length, $"only {glyphs} glyphs drawn in the card");
        // A button is a rounded rectangle of another colour than the card, at least about button
        // height, whose top left corner, moved in by one pixel, falls inside the card.
        Assert.Equal(2, drawn.Count(c => c.Kind == DrawKind.RoundedRect && c.Color != Theme.Surface && c.Rect.Height >= Theme.ButtonHeight - 1
            && card.Rect.Contains(new Vector2(c.Rect.X + 1, c.Rect.Y + 1))));
    }

    [Fact]
    public void Tapping_the_drawn_buttons_answers_the_dialog_and_a_tap_on_the_dim_does_nothing()
    {
        using ClientHarness h = AtQuitConfirmation();
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        // The dialog's own buttons: drawn over its dim, above the navigation frame's pills of the same colours.
        List<DrawCommand> commands = h.Driver.Headless!.Commands.ToList();
        // The query runs lazily, but over the copied list, so frames drawn later cannot change it.
        // Were no dim found, the index would be -1 and Skip(0) would keep the whole frame.
        IEnumerable<DrawCommand> overDim = commands.Skip(commands.FindLastIndex(c => c.Color == Theme.Dim) + 1);
        // Buttons are told apart by colour: accent is the one that stays, raised surface the one
        // that quits. Single throws unless exactly one matches.
        DrawCommand stay = overDim.Single(c => c.Kind == DrawKind.RoundedRect && c.Color == Theme.Accent);
        DrawCommand quit = overDim.Single(c => c.Kind == DrawKind.RoundedRect && c.Color == Theme.SurfaceRaised);

        // High above the card, so the tap lands on the dim.
        h.Driver.Tap(new Vector2(540, 100));
        Assert.True(confirm.IsActive());

        h.Driver.Tap(Centre(stay.Rect));
        Assert.False(confirm.IsActive());
        Assert.False(h.Driver.Loop.QuitRequested);

        // A closed dialog still counts as open for a few frames, so ten pass before back is
        // pressed to bring the confirmation up again.
        h.Frames(10);
        h.Driver.PressBack();
        h.RunFor(Theme.DialogInTime + 0.05f);
        // The rectangle was recorded at the first showing, so this relies on the dialog opening in
        // the same place again.
        h.Driver.Tap(Centre(quit.Rect));
        Assert.True(h.Driver.Loop.QuitRequested);

        static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void A_press_that_begins_on_a_dialog_counts_as_over_the_ui_until_it_is_released()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.RunUntil(() => !h.UI.isScreenFadeActive);
        // The pointer stays here for the whole test; the two presses differ only in whether a
        // dialog is open beneath it.
        h.Driver.Input.Pointer = new Vector2(540, 300);
        h.Driver.Input.Held = true;
        h.Frame();
        Assert.False(h.UI.isPointerOverUIObject);
        // Released first, so that the next press begins while the dialog is up.
        h.Driver.Input.Held = false;
        h.Frame();

        h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Show("x");
        h.Frames(2);
        h.Driver.Input.Held = true;
        h.Frame();
        Assert.True(h.UI.isPointerOverUIObject);
        // The message is still open at this point, so the flag falls because of the release and
        // not because the dialog went away.
        h.Driver.Input.Held = false;
        h.Frame();
        Assert.False(h.UI.isPointerOverUIObject);
    }

    [Fact]
    public void The_newest_dialog_is_drawn_over_older_ones_whatever_their_order_in_the_list()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Dialogs.GetDialog<NoInternetDialogBox>()!.Show(null);
        h.Frames(2);
        h.Dialogs.TalkingToServerDialogBox!.Show();
        h.RunFor(Theme.DialogInTime + 0.05f);
        h.Frame();

        // The dialogs' cards: drawn after the first dim, over whatever cards the hub itself shows.
        List<DrawCommand> commands = h.Driver.Headless!.Commands.ToList();
        // Skips to the first dim, not the last, so the older dialog's card is kept along with the
        // newer one's.
        List<DrawCommand> cards = commands.Skip(commands.FindIndex(c => c.Color == Theme.Dim) + 1)
            .Where(c => c.Kind == DrawKind.RoundedRect && c.Color == Theme.Surface).ToList();
        Assert.Equal(2, cards.Count);
        // The list is in drawing order: the older no-internet card has the full dialog width, and
        // the narrower busy card must follow it.
        Assert.Equal(Theme.DialogWidth, cards[0].Rect.Width, 1f);
        Assert.True(cards[1].Rect.Width < Theme.DialogWidth, "the busy overlay's card is drawn last");
    }

    [Fact]
    public void The_start_up_cover_hides_the_first_frames_and_is_gone_after_the_fade()
    {
        using var h = new ClientHarness();
        h.Frame();
        Assert.Contains(h.Driver.Headless!.Commands, IsCover);

        h.Backend.SignedIn = false;
        h.RunUntil(() => !h.UI.isScreenFadeActive);
        // One more frame, so the commands read below were drawn after the fade had ended.
        h.Frame();
        Assert.DoesNotContain(h.Driver.Headless.Commands, IsCover);

        // Compares the colour without its alpha, so a half-faded cover still counts as one; only
        // an alpha of zero does not.
        static bool IsCover(DrawCommand c) => c.Kind == DrawKind.Rect && c.Rect.Width >= 1080 && c.Rect.Height >= 1920
            && c.Color.R == Theme.Background.R && c.Color.G == Theme.Background.G && c.Color.B == Theme.Background.B && c.Color.A > 0;
    }

    [ClientWindowFact]
    public void In_a_window_the_confirmation_card_sits_on_a_dimmed_screen()
    {
        ImageData shot = ShotAtHub("confirmation", h =>
        {
            // Something bright on the hub, so the dim over it shows.
            // Below the top bar, so the marker is on the screen itself and not under the navigation frame.
            var marker = new RectTransform("Marker", h.UI.currentScreen!.GameObject) { Anchors = AnchorPreset.StretchTop, Size = new Vector2(0, 300), AnchoredPosition = new Vector2(0, 300) };
            marker.With(new Image { Color = Theme.Accent });
            h.Frames(10);
            h.Driver.PressBack();
            h.RunFor(Theme.DialogInTime + 0.1f);
        });

        // Both points lie to the left of the card. At height 450 the bright marker shows through
        // the dim, at 1600 the plain background does.
        AssertPixel(shot, 40, 450, Blend(Theme.Accent, Theme.Dim));
        AssertPixel(shot, 40, 1600, Blend(Theme.Background, Theme.Dim));
        // Inside the card's left padding, at the screen's centre height.
        AssertPixel(shot, (int)(540 - Theme.DialogWidth / 2 + Theme.CardPadding / 2), 960, Theme.Surface);
    }

    /// <summary>Each dialog in a real window, saved for a look when PITWALL_KEEP_SHOTS is set.</summary>
    [ClientWindowTheory]
    [InlineData("message")]
    [InlineData("no-internet")]
    [InlineData("busy")]
    [InlineData("busy-offline")]
    [InlineData("maintenance")]
    [InlineData("update")]
    [InlineData("language")]
    [InlineData("social-sheet")]
    public void In_a_window_each_dialog_is_up_after_easing_in(string which)
    {
        ShotAtHub(which, h =>
        {
            h.Frames(10);
            var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
            // Stays null except in the social-sheet case, which the final assertion uses to choose
            // what to ask.
            SocialAccountPrompt? sheet = null;
            switch (which)
            {
                case "message":
                    h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Show(LocId.ServerErrorText);
                    break;
                case "no-internet":
                    h.Dialogs.GetDialog<NoInternetDialogBox>()!.Show(null);
                    break;
                case "busy":
                    h.Dialogs.TalkingToServerDialogBox!.Show();
                    break;
                case "busy-offline":
                    // Offline, or the overlay hides itself at once.
                    ReachabilityProvider.Set(InternetReachability.NotReachable);
                    h.Dialogs.TalkingToServerDialogBox!.Show(false);
                    break;
                case "maintenance":
                    h.Dialogs.GetDialog<UpdateRequiredDialogBox>()!.Show(UpdateRequiredDialogBox.Mode.Maintenance);
                    break;
                case "update":
                    h.Dialogs.GetDialog<UpdateRequiredDialogBox>()!.Show(UpdateRequiredDialogBox.Mode.Version);
                    break;
                case "language":
                    h.Dialogs.GetDialog<LanguageSelectDialogBox>()!.Show(null);
                    break;
                case "social-sheet":
                    sheet = new SocialAccountPrompt();
                    sheet.Ask(AuthProvider.Google, _ => { }, () => { });
                    break;
            }
            h.RunFor(Theme.DialogInTime + 0.5f);
            // The sheet's own isOpen decides when there is a sheet; otherwise the left side is
            // null and the dialog manager answers.
            Assert.True(sheet?.isOpen ?? h.Dialogs.AreAnyDialogsOpen(true));
        });
    }

    /// <summary>Boots to the hub in the test window, lets the test open something, and takes a full-size screenshot.</summary>
    internal static ImageData ShotAtHub(string name, Action<ClientHarness> atHub)
    {
        // The fresh Guid keeps repeated shots of the same name from overwriting each other.
        string path = Path.Combine(s_KeepShots ?? Path.GetTempPath(), $"pitwall-{name}-{Guid.NewGuid():N}.png");
        try
        {
            ImageData shot = ClientWindow.Run(w =>
            {
                using var h = new ClientHarness(renderer: w.Renderer);
                // Localised texts are put in place before the boot, so the shots show words where
                // the headless tests see ids.
                Localisation.Start();
                h.Context.UITexts = new LocalisedUITexts();
                h.BootToHub();
                atHub(h);
                Assert.True(w.Renderer.SaveScreenshot(path));
                // Read back from the saved file while the harness is still alive, so the pixels
                // checked are those of the PNG itself.
                return ImageDecoder.DecodePng(File.ReadAllBytes(path))!;
            });
            // The fixed pixel positions used by callers hold only at this size.
            Assert.Equal((1080, 1920), (shot.Width, shot.Height));
            return shot;
        }
        finally
        {
            // Reached after a failure as well; File.Delete does not mind a file that was never
            // written.
            if (s_KeepShots == null)
                File.Delete(path);
        }
    }

    /// <summary>Boots to the hub and presses back, so the quit confirmation has eased in and drawn a frame.</summary>
    private static ClientHarness AtQuitConfirmation()
    {
        var h = new ClientHarness();
        try
        {
            h.BootToHub();
            h.Frames(10);
            h.Driver.PressBack();
            h.RunFor(Theme.DialogInTime + 0.05f);
            h.Frame();
            return h;
        }
        catch
        {
            // On success the caller takes over the harness and disposes it. When the set-up throws
            // there is no caller to do so, hence the disposal here before the error goes on.
            h.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Mixes each channel by the upper colour's alpha. With 200 under 0 at alpha 128, a is about
    /// 0.502 and the result 200 * 0.498, rounded to 100.
    /// </summary>
    private static Color Blend(Color under, Color over)
    {
        float a = over.A / 255f;
        byte Mix(byte u, byte o) => (byte)MathF.Round(u * (1 - a) + o * a);
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B));
    }

    private static void AssertPixel(ImageData shot, int x, int y, Color expected, int tolerance = 6)
    {
        // Four bytes a pixel, row after row: at width 1080 the pixel (40, 450) starts at (450 *
        // 1080 + 40) * 4 = 1944160.
        int i = (y * shot.Width + x) * 4;
        var actual = new Color(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
        // Each channel may differ by the tolerance itself, which leaves room for rounding in the
        // renderer's blending; alpha is not compared.
        bool close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"pixel ({x}, {y}) is {actual}, expected about {expected}");
    }
}
