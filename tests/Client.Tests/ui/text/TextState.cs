using System.Text;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Text;

/// <summary>Tests that touch the process-wide text state run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class TextStateCollection
{
    public const string NAME = "Text state";
}

/// <summary>
/// A clean text engine for one test: its own loop and client context with fake text services, in-memory resources,
/// a log capture, and the text engine's own state put back after.
/// </summary>
public sealed class TextState : IDisposable
{
    public readonly Dictionary<string, byte[]> Resources = new(StringComparer.Ordinal);
    public readonly CaptureLogSink Log = new();
    public readonly FakeVariables Variables = new();
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver;
    private readonly bool m_OwnsDriver;

    /// <summary>On the test's own frame driver when it gives one (the texts and its labels then share one client), else on a driver of its own.</summary>
    public TextState(bool realAssets = false, Pitwall.Engine.Testing.FrameDriver? driver = null)
    {
        m_OwnsDriver = driver == null;
        m_Driver = driver ?? new Pitwall.Engine.Testing.FrameDriver();
        Localisation.ResetForTests();
        StringVariableParser.Reset();
        Text = new FakeText(m_Driver.Loop);
        if (!realAssets)
        {
            Text.LoadResourceBytes = path => Resources.TryGetValue(path, out byte[]? b) ? b : null;
            Text.SpecialStrings = () => SpecialStringsDatabase.FromNames(
                ["String", "String2", "Number", "Number2", "PlayerName", "TeamName", "TeamTwitter", "TC9Name", "Money", "Percentage", "PlayerDriver"]);
            // Every language has its column, as in the shipped table; only four have a gender for teams here.
            SetGenderCsv("Key,Special String,English,French,Italian,German,Spanish,Brasilian,Russian,Japanese,Korean,Polish,Czech,Romanian,Arabic\n" +
                         "Team,{TeamName},N,F,,,M,,,,,,,,M\n");
        }
        Context = TestContexts.Create(m_Driver.Loop);
        Context.Text = Text;
        Context.TextVariables = Variables;
        m_Driver.Loop.LogSinks.Add(Log);
    }

    /// <summary>The text services the test's client reads; each part can be replaced.</summary>
    public FakeText Text { get; }

    /// <summary>The client context the texts are read under.</summary>
    public ClientContext Context { get; }

    public void SetTable(string fileName, params ParsedLocalisationEntry[] entries) =>
        Resources[Localisation.BOOT_TABLE_PATH + fileName] = StringTableFormat.Write(entries);

    public void SetGenderCsv(string csv) => Resources[SpecialStringsGenderTable.path] = Encoding.UTF8.GetBytes(csv);

    public static ParsedLocalisationEntry Entry(int id, string text, params (int Index, string Name)[] inserts) => new()
    {
        Id = id,
        Text = [Variant("", text, inserts)],
    };

    public static ParsedLocText Variant(string gender, string text, params (int Index, string Name)[] inserts) => new()
    {
        Gender = gender,
        Text = text,
        SpecialStrings = inserts.Select(i => new SpecialStringLocation { Index = i.Index, SpString = i.Name }).ToList(),
    };

    public void Dispose()
    {
        m_Driver.Loop.LogSinks.Remove(Log);
        Localisation.ResetForTests();
        StringVariableParser.Reset();
        if (m_OwnsDriver)
            m_Driver.Dispose();
    }
}

/// <summary>Game state for the text variables, set field by field.</summary>
public sealed class FakeVariables : ITextVariableSource
{
    public string? TeamName = "Red Arrows";
    public string? DisplayName = "Sam";
    public int? RaceIndex = 7;
    public int? RaceCount = 12;
    public List<string>? TeamIds = ["t0", "t1", "t2", "t3", "t4"];
    public Dictionary<string, string> TeamNames = new() { ["t0"] = "Alpha", ["t1"] = "Bravo", ["t2"] = "Charlie", ["t3"] = "Delta", ["t4"] = "Echo" };

    public string? PlayerTeamName => TeamName;
    public string? PlayerDisplayName => DisplayName;
    public int? GetCorrectedChampionshipRaceIndex(object? race) => RaceIndex;
    public int? ChampionshipRaceCount => RaceCount;
    public IReadOnlyList<string>? SeasonTeamIds => TeamIds;
    public string? GetRivalTeamName(string teamId) => TeamNames.TryGetValue(teamId, out string? name) ? name : null;
    public string? GetRandomPressOutletName() => "Paddock Weekly";
    public object? GetRandomFan() => "a fan";
}
