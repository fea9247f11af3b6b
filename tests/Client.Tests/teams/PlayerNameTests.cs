/*
 * Checks which player names are accepted and what a rename sends to the backend and leaves in the
 * profile. The tests share one player, m_Data, which the harness's session returns, and one
 * RecordingFunctions, which replaces the cloud service and answers inside the call. OpenDialog and
 * OpenEdit bring up the two forms; a test then types, clicks, and compares the recorded request
 * with the profile. The cloud service is static, so Dispose puts the earlier one back.
 */
using System.Text.Json;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The name rules of the appearance screen and the display name dialog, and what each sends and keeps.</summary>
public sealed class PlayerNameTests : IDisposable
{
    private readonly ClientHarness m_H = new();
    private readonly RecordingFunctions m_Functions = new();
    /// <summary>
    /// Initialisers run in the order written, so this holds the service as it is after the harness
    /// was made and before the constructor replaces it.
    /// </summary>
    private readonly ICloudFunctionsService m_RealFunctions = CloudFunctions.service;
    private readonly UserData m_Data = new(new Pitwall.Client.Tests.Data.FakePlayerDataSession(), new Pitwall.Client.Tests.Data.FakePlayerDataDisplay());

    public PlayerNameTests()
    {
        // Everything of the team screens reads this player, the session's cosmetics manager too.
        m_H.Driver.Loop.Services.Get<ClientContext>()!.TeamsSession = new FakeTeamsSession { User = m_Data };
        m_H.BootToHub();
        // Filled after the boot, so these values are the ones the tests start from.
        m_Data.profile = new UserData.PlayerProfileData { ID = "me", DisplayName = "Speedy", Level = 7, NationalityId = (int)Nationality.Country.England, TeamID = "" };
        m_Data.gameData = new UserData.PlayerGameData { TeamIDNational = "-NAT_3_62" };
        // Installed last, so calls made during the boot are not recorded and Assert.Single sees
        // only the test's own.
        CloudFunctions.service = m_Functions;
    }

    public void Dispose()
    {
        CloudFunctions.service = m_RealFunctions;
        m_H.Dispose();
    }

    private static string Profane()
    {
        // The list must be loaded before it is read. Taking its first entry avoids writing such a
        // word into the tests.
        ProfaneUtility.Load();
        return ProfaneUtility.profaneWords![0];
    }

    /// <summary>
    /// The lengths sit on both sides of each limit: 2 and 3, 16 and 17. The last two names have
    /// allowed lengths, 10 and 4, and are refused for their angle brackets.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("sixteen chars ok", true)]
    [InlineData("seventeen chars!!", false)]
    [InlineData("", false)]
    [InlineData("<b>Max</b>", false)]
    [InlineData("Max>", false)]
    public void A_name_needs_three_to_sixteen_characters(string name, bool valid) => Assert.Equal(valid, AppearanceScreen.IsValidName(name));

    [Fact]
    public void A_name_with_a_listed_word_anywhere_in_any_case_is_refused()
    {
        string word = Profane();
        // The word is put between two letters and in upper case, so neither a whole-word nor a
        // case-sensitive comparison would find it.
        Assert.False(AppearanceScreen.IsValidName("x" + word.ToUpperInvariant() + "y"));
        Assert.Equal(SetDisplayNameDialogBox.NOT_ALLOWED_TEXT, SetDisplayNameDialogBox.CheckName("x" + word + "y", "Speedy"));
    }

    /// <summary>
    /// Zero stands for no broken rule. "SPEEDY" counts as unchanged because letter case is ignored,
    /// and "&lt;i&gt;Speedy&lt;/i&gt;" has 13 characters, so it is its markup and not its length
    /// that is refused.
    /// </summary>
    [Theory]
    [InlineData("Ab", SetDisplayNameDialogBox.LENGTH_TEXT)]
    [InlineData("seventeen chars!!", SetDisplayNameDialogBox.LENGTH_TEXT)]
    [InlineData("SPEEDY", SetDisplayNameDialogBox.UNCHANGED_TEXT)]
    [InlineData("Speedy Two", 0)]
    [InlineData("<i>Speedy</i>", SetDisplayNameDialogBox.NOT_ALLOWED_TEXT)]
    public void The_dialog_explains_the_first_rule_a_name_breaks(string name, int text) =>
        Assert.Equal(text, SetDisplayNameDialogBox.CheckName(name, "Speedy"));

    [Fact]
    public void A_short_profane_name_is_refused_for_its_length_first()
    {
        string word = Profane();
        if (word.Length < 3)
            Assert.Equal(SetDisplayNameDialogBox.LENGTH_TEXT, SetDisplayNameDialogBox.CheckName(word, "Speedy"));
        // Cutting the word to two characters at most gives a name that is too short whatever the
        // list holds; the branch above covers the whole word only when it is that short itself.
        Assert.Equal(SetDisplayNameDialogBox.LENGTH_TEXT, SetDisplayNameDialogBox.CheckName(word[..Math.Min(2, word.Length)], "Speedy"));
    }

    private SetDisplayNameDialogBox OpenDialog()
    {
        SetDisplayNameDialogBox dialog = m_H.Dialogs.GetDialog<SetDisplayNameDialogBox>()!;
        dialog.Show(true);
        // Gives the dialog time to open before a test uses it.
        m_H.Frames(20);
        return dialog;
    }

    [Fact]
    public void The_dialog_opens_on_the_current_name_with_nothing_to_send_and_no_explanation()
    {
        SetDisplayNameDialogBox dialog = OpenDialog();
        Assert.True(dialog.IsActive());
        Assert.Equal("Speedy", dialog.m_NameInputField!.Text);
        Assert.False(dialog.m_ApplyButton!.Interactable);
        Assert.False(dialog.m_InvalidNameShown);

        // Differs from the current name only in case, so it must be explained as unchanged and
        // must not be sent.
        dialog.m_NameInputField.Text = "speedy";
        Assert.True(dialog.m_InvalidNameShown);
        Assert.Equal(UIText.Get(SetDisplayNameDialogBox.UNCHANGED_TEXT), dialog.m_InvalidNameText);
        Assert.False(dialog.m_ApplyButton.Interactable);
        dialog.m_NameInputField.Text = "Turbo Tess";
        Assert.False(dialog.m_InvalidNameShown);
        Assert.True(dialog.m_ApplyButton.Interactable);
    }

    [Fact]
    public void Without_a_club_team_the_request_names_no_team_and_the_reply_renames_the_profile()
    {
        SetDisplayNameDialogBox dialog = OpenDialog();
        dialog.m_NameInputField!.Text = "Turbo Tess";
        dialog.m_ApplyButton!.Click();

        (string function, JsonElement body) = Assert.Single(m_Functions.Calls);
        Assert.Contains(SetDisplayNameDialogBox.UPDATE_DISPLAY_NAME, function);
        Assert.Equal("Turbo Tess", body.GetProperty("NewName").GetString());
        Assert.Equal("-NAT_3_62", body.GetProperty("NationalTeamID").GetString());
        // Passes when TeamID is missing or null. The player's TeamID is an empty string, and that
        // must not be sent as if it were a team.
        Assert.False(body.TryGetProperty("TeamID", out JsonElement team) && team.ValueKind != JsonValueKind.Null);
        // No frames are needed before this check, as the recorder answers while the click is still
        // being handled.
        Assert.Equal("Turbo Tess", m_Data.profile!.DisplayName);
        m_H.Frames(20);
        Assert.False(dialog.IsActive());
    }

    [Fact]
    public void A_failed_rename_keeps_the_dialog_open_and_the_old_name()
    {
        // Registered before the click, since the failed call writes this message to the log at
        // once.
        using var expectedLog = LogAssert.Expect("[CloudFunctions] name refused");
        m_Functions.Error = "name refused";
        SetDisplayNameDialogBox dialog = OpenDialog();
        dialog.m_NameInputField!.Text = "Turbo Tess";
        dialog.m_ApplyButton!.Click();
        m_H.Frames(20);
        // The name may change only on a successful reply, so a refusal must leave the profile as
        // it was.
        Assert.Equal("Speedy", m_Data.profile!.DisplayName);
        Assert.True(dialog.IsActive());
    }

    private AppearanceScreen OpenEdit()
    {
        m_H.UI.GetScreen<AppearanceScreen>(_ => m_H.UI.ChangeScreen(nameof(AppearanceScreen), true));
        // The catalogue loads on a worker thread: wait in real time, so a busy machine does not fail the test.
        m_H.Driver.RunUntilReal(() => m_H.UI.currentScreen is AppearanceScreen { isUIActive: true } s && s.m_ProfilePicSelection!.selectedPosition >= 0, TimeSpan.FromSeconds(20));
        return (AppearanceScreen)m_H.UI.currentScreen!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_preview_carries_one_flag_whether_or_not_the_player_races_for_a_nation(bool national)
    {
        // Set before the form opens, so the preview is built from this value.
        m_Data.gameData!.HasTeamNational = national;
        AppearanceScreen screen = OpenEdit();
        Assert.Equal(national, screen.m_PictureNationalityObject!.ActiveSelf);
        Assert.Equal(!national, screen.m_NationalityFlag!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Helmets_start_at_the_top_right_in_arabic()
    {
        AppearanceScreen screen = OpenEdit();
        ProfilePicRowEntry row = screen.m_ProfilePicSelection!.GameObject.GetComponentsInChildren<ProfilePicRowEntry>()[0];
        // Reads the position anew on each call, because changing the language moves the cells.
        float X(int cell) => row.m_Cells[cell].GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!.ScreenRect.X;
        Assert.True(X(0) < X(1));
        try
        {
            Localisation.SetCurrentLanguage(DeviceLanguage.Arabic, load: true);
            m_H.Frames(2);
            Assert.True(X(0) > X(1));
        }
        finally
        {
            // The language is static, so it is put back even when the check fails; otherwise later
            // tests would run in Arabic.
            Localisation.SetCurrentLanguage(DeviceLanguage.English, load: true);
        }
        m_H.Frames(2);
        Assert.True(X(0) < X(1));
    }

    [Fact]
    public void The_edit_form_gives_a_profile_without_cosmetics_icon_zero_and_sends_only_real_changes()
    {
        AppearanceScreen screen = OpenEdit();
        Assert.Equal(AppearanceScreen.Mode.Edit, screen.mode);
        // The profile was created without cosmetics; opening the form must have filled in icon
        // zero.
        Assert.Equal([0], m_Data.profile!.Cosmetics);
        Assert.Equal("1", screen.m_LevelLabel!.Text);
        Assert.True(screen.m_CancelButton!.IsShown);

        // Only the letter case changed: the button is on, but nothing is sent.
        screen.m_NameInputField!.Text = "SPEEDY";
        // The button shows only that the name is allowed; whether anything differs is decided in
        // Apply.
        Assert.True(screen.m_ApplyButtons[(int)AppearanceScreen.Mode.Edit]!.Interactable);
        screen.Apply();
        Assert.Empty(m_Functions.Calls);

        screen.m_ProfilePicSelection!.Select(2);
        // The request carries the record's ID, which need not equal its position 2.
        int picture = screen.m_ProfilePicSelection.records[2].ID;
        screen.m_ApplyButtons[(int)AppearanceScreen.Mode.Edit]!.Click();
        (string function, JsonElement body) = Assert.Single(m_Functions.Calls);
        Assert.Contains(UserData.UPDATE_PROFILE_DATA, function);
        // The earlier change of case was not sent by itself, but it goes along now that the
        // picture gives a reason to send.
        Assert.Equal("SPEEDY", body.GetProperty("NewName").GetString());
        Assert.Equal(picture, body.GetProperty("Cosmetics")[0].GetInt32());
        Assert.Equal(("SPEEDY", picture), (m_Data.profile.DisplayName, m_Data.profile.Cosmetics[0]));
    }

    [Fact]
    public void The_edit_form_starts_below_the_top_bar_it_shows()
    {
        AppearanceScreen screen = OpenEdit();
        m_H.Frames(2);
        Assert.True(screen.NavigationSettings.showTopBar);
        // Y grows downwards from the top of the screen, so a title clear of the bar has a Y of at
        // least the bar's height.
        float titleTop = screen.GameObject.Find("Title")!.GetComponent<Pitwall.Engine.UI.RectTransform>()!.ScreenRect.Y;
        Assert.True(titleTop >= NavigationLooks.TOP_BAR_HEIGHT, titleTop.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("ab", false)]
    [InlineData("Nightrider", true)]
    public void The_name_field_is_white_when_the_name_may_be_used_and_red_otherwise(string name, bool valid)
    {
        AppearanceScreen screen = OpenEdit();
        screen.m_NameInputField!.Text = name;
        // The colour and the button follow the same rule, so a red name must go with a disabled
        // button.
        Color expected = valid ? new Color(255, 255, 255) : new Color(255, 0, 0);
        Assert.Equal(expected, screen.m_NameInputField.TextComponent!.Color);
        Assert.Equal(valid, screen.m_ApplyButtons[(int)AppearanceScreen.Mode.Edit]!.Interactable);
    }

    /// <summary>Records each call with its request as JSON and answers at once.</summary>
    private sealed class RecordingFunctions : ICloudFunctionsService
    {
        /// <summary>
        /// Used only to decode replies, so the callers get the real parsing while no request leaves
        /// the test.
        /// </summary>
        private readonly FirebaseCloudFunctions m_Real = new();

        public string? Error { get; set; }
        public List<(string Function, JsonElement Body)> Calls { get; } = new();

        public void OnStart()
        {
        }

        public void OnRestart()
        {
        }

        public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
            Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData)
        {
            // Serialised by its runtime type, because the parameter is declared as object, and
            // with fields included, which the serializer skips by default. Doing it at once keeps
            // the request as it was at the time of the call.
            Calls.Add((function, JsonSerializer.SerializeToElement(data, data?.GetType() ?? typeof(object), new JsonSerializerOptions { IncludeFields = true })));
            // Answers before returning, with either the error or an empty JSON object. Error stays
            // in force for later calls until it is cleared.
            if (Error != null)
                onError?.Invoke(new CloudFunctions.ExecutedFunctionError { ErrorMessage = Error });
            else
                onComplete?.Invoke(new CloudFunctions.ExecutedFunctionResult { FunctionResult = "{}" });
        }

        public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value) =>
            m_Real.TryDeserializeCloudFunctionResult(response, out value);
    }
}
