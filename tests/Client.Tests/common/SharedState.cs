using System.Text;
using Pitwall.Client.Tests.Text;

namespace Pitwall.Client.Tests.Common;

/// <summary>Tests that change process-wide helper state (the shared random source, the builder pool) run alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string NAME = "Process-wide helper state";
}

/// <summary>
/// A real string table for one test, written as templates: "{Number}d {Number2}h" puts the text variables
/// in at the braces. Tests using it belong to the text-state collection.
/// </summary>
public sealed class TextTable : IDisposable
{
    private readonly TextState m_State;

    public TextTable(params (int Id, string Template)[] entries) : this(null, entries)
    {
    }

    /// <summary>The table on the test's frame driver, so its labels read these texts.</summary>
    public TextTable(Pitwall.Engine.Testing.FrameDriver? driver, params (int Id, string Template)[] entries)
    {
        m_State = new TextState(driver: driver);
        Use(entries);
    }

    public Pitwall.Engine.CaptureLogSink Log => m_State.Log;

    /// <summary>Loads the templates as the English table and starts the text service on it.</summary>
    public void Use(params (int Id, string Template)[] entries)
    {
        m_State.SetTable("English", entries.Select(e => Parse(e.Id, e.Template)).ToArray());
        Localisation.Start();
    }

    /// <summary>Right-to-left layout on the current (English) texts, as the direction toggle does.</summary>
    public void ForceRightToLeft()
    {
        if (!Localisation.forcedTextDirection)
            Localisation.ToggleForceTextDirection();
    }

    public void Dispose() => m_State.Dispose();

    private static ParsedLocalisationEntry Parse(int id, string template)
    {
        var text = new StringBuilder();
        var inserts = new List<(int, string)>();
        for (int i = 0; i < template.Length; i++)
        {
            int close = template[i] == '{' ? template.IndexOf('}', i) : -1;
            if (close < 0)
            {
                text.Append(template[i]);
                continue;
            }
            inserts.Add((text.Length, template[(i + 1)..close]));
            i = close;
        }
        return TextState.Entry(id, text.ToString(), inserts.ToArray());
    }
}
