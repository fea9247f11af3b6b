/*
 * Tests the two cosmetic pickers on a frame driver with a fake session in place of a backend. The
 * constructor loads the cosmetics manager, and each test builds a list under a canvas and passes
 * m_Chosen.Add as its callback. That shared record keeps the ids in the order they were reported,
 * so the picture tests compare it whole and a surplus report fails as a missing one does. The
 * cells exist only after frames have run.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The profile picture and nationality lists: set-up selection, locked cells, the Facebook entry.</summary>
public sealed class SelectionListTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly FakeTeamsSession m_Session = new();
    private readonly PlayerCosmeticsManager m_Players;
    private readonly List<int> m_Chosen = new();

    public SelectionListTests()
    {
        // The context is attached before the manager is made, and the session holds the manager
        // before OnStart runs.
        new ClientContext(m_Driver.Loop) { TeamsSession = m_Session }.Attach();
        m_Players = new PlayerCosmeticsManager(m_Session);
        m_Session.Players = m_Players;
        m_Players.OnStart();
        m_Driver.RunUntilReal(() => m_Players.isLoaded, TimeSpan.FromSeconds(60));
    }

    public void Dispose()
    {
        // The manager goes first, while the driver's loop still exists.
        m_Players.OnDestroy();
        m_Driver.Dispose();
    }

    private static RectTransform ListNode()
    {
        var root = new RectTransform("Root") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(1080, 1920) };
        root.With(new Canvas());
        return root.Add(new RectTransform("List") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(1000, 660) });
    }

    private ProfilePicSelection Pictures(int current, PlayerIcon? facebook)
    {
        ProfilePicSelection list = ProfilePicSelection.Create(ListNode());
        list.Setup(current, m_Chosen.Add, facebook);
        m_Driver.Frames(3);
        return list;
    }

    /// <summary>
    /// The last row can have cells past the last record, so a caller that indexes the records must
    /// filter by position first.
    /// </summary>
    private static IEnumerable<ProfilePicEntry> Cells(ProfilePicSelection list) =>
        list.m_ListView!.RowsInUse.Cast<ProfilePicRowEntry>().SelectMany(r => r.m_Cells);

    [Fact]
    public void Set_up_chooses_the_current_picture_and_only_locked_pictures_cannot_be_picked()
    {
        int current = m_Players.GetAllPlayerIcons()[4].ID;
        ProfilePicSelection list = Pictures(current, null);

        // Index 4 of all icons is also position 4 here, which holds only while no earlier icon is
        // left out of the records.
        Assert.Equal(4, list.selectedPosition);
        Assert.Equal([current], m_Chosen);
        // Rounds up at five to a row: 11 records give (11 + 4) / 5 = 3 rows.
        Assert.Equal((list.records.Count + 4) / 5, list.m_ListView!.RowsInUse.Count);
        Assert.DoesNotContain(list.records, r => r.Source == CosmeticSource.Hidden);
        foreach (ProfilePicEntry cell in Cells(list).Where(c => c.position < list.records.Count))
        {
            bool locked = list.records[cell.position].Source != CosmeticSource.Default;
            Assert.Equal(!locked, cell.unlocked);
            Assert.Equal(cell.position == 4, cell.toggle!.IsOn);
            // The chosen cell cannot be switched off; a locked one cannot be chosen.
            Assert.Equal(!locked && cell.position != 4, cell.toggle.Interactable);
        }

        // Choosing the position already chosen reports nothing, so the record still has one id.
        list.Select(4);
        Assert.Single(m_Chosen);
        list.Select(1);
        Assert.Equal([current, list.records[1].ID], m_Chosen);
        Assert.True(Cells(list).Single(c => c.position == 1).toggle!.IsOn);
        Assert.False(Cells(list).Single(c => c.position == 4).toggle!.IsOn);
    }

    [Fact]
    public void The_Facebook_entry_comes_first_and_reports_its_own_id()
    {
        var facebook = new PlayerIcon { ID = PlayerCosmeticsManager.FACEBOOK_ICON_ID, FacebookIcon = new Sprite(default(TextureHandle), "fb") };
        ProfilePicSelection list = Pictures(PlayerCosmeticsManager.FACEBOOK_ICON_ID, facebook);
        Assert.True(list.hasFacebookEntry);
        Assert.Equal(0, list.selectedPosition);
        Assert.Equal([PlayerCosmeticsManager.FACEBOOK_ICON_ID], m_Chosen);
        Assert.Equal("fb icon", Cells(list).Single(c => c.position == 0).GameObject.Name);

        // Without the entry, position 0 is an ordinary picture again.
        m_Chosen.Clear();
        // An id that matches no picture gives position -1 and no report; the single id after
        // Select(0) proves both.
        list.Setup(12345, m_Chosen.Add, null);
        m_Driver.Frames(3);
        Assert.Equal(-1, list.selectedPosition);
        list.Select(0);
        Assert.Equal([list.records[0].ID], m_Chosen);
    }

    [Fact]
    public void The_nationality_list_holds_every_flag_and_reports_positions_as_countries()
    {
        NationalitySelection list = NationalitySelection.Create(ListNode());
        list.Setup(Nationality.Country.England, m_Chosen.Add);

        Assert.Equal((int)Nationality.Country.Count + 1, list.recordCount);
        Assert.Equal((list.recordCount + 6) / 7, list.m_ListView!.RowsInUse.Count);
        Assert.Equal([(int)Nationality.Country.England], m_Chosen);
        // A position is the country's enum value itself, so the number passed in is the number
        // reported.
        list.Select((int)Nationality.Country.USA);
        Assert.Equal((int)Nationality.Country.USA, m_Chosen[^1]);
    }
}
