using Pitwall.Client.Tests.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Chat;

/// <summary>A chat message with emoji drawn in a real window: the emoji show as pictures, the player's markup as text.</summary>
[Collection(ClientWindowCollection.NAME)]
public class ChatEmojiWindowTests
{
    [ClientWindowFact]
    public void Emoji_in_a_chat_message_draw_as_coloured_pictures_and_a_tag_in_it_stays_text()
    {
        Label? shown = null;
        ImageData shot = FirstRunScreenShots.Shot("chat-emoji", h =>
        {
            // The harness starts the texts before the game gives the loop its sprite set; the game does it the other way.
            Localisation.LoadData();
            RectTransform root = Views.CanvasRoot(new GameObject("EmojiCheck", h.UI.GameObject), Theme.ScreenLayer + 50);
            root.With(new Image { Color = Theme.Background, RaycastTarget = false });
            RectTransform line = root.Add(new RectTransform("Message") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(40) });
            shown = line.With(new ThemeLabel { RichText = true, Size = 72, Alignment = TextAnchor.MiddleCenter, Color = Theme.Text });
            shown.Text = ChatMessageText.ToRichText("Go \U0001F3C1\U0001F44D\U0001F600\U0001F525\u2764\uFE0F <sprite=0>");
            h.Driver.RunUntilReal(() => h.Driver.Loop.Assets.PendingLoads == 0, TimeSpan.FromSeconds(60));
            h.Frames(3);
        });

        // The picture of the face and the thumb is warm yellow, which nothing else on this plain screen is.
        int yellow = 0;
        for (int i = 0; i < shot.Rgba.Length; i += 4)
        {
            if (shot.Rgba[i] > 230 && shot.Rgba[i + 1] is > 180 and < 225 && shot.Rgba[i + 2] < 90)
                yellow++;
        }
        Assert.True(yellow > 400, "no emoji picture was drawn (" + yellow + " yellow pixels)");
        Assert.Contains("<sprite=0>", shown!.Layout.VisualText);
    }
}
