using System.Text;
using Pitwall.Client.Common;

namespace Pitwall.Client.Tests.Common;

/// <summary>Tests that swap the process-wide seams run alone, so no other test sees their stand-ins.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SeamCollection
{
    public const string NAME = "Process-wide seams";
}

/// <summary>Localisation stand-in: a text id comes out as "[id:v1:v2]" with the variables set before it.</summary>
public sealed class FakeLocalisation : IDisposable
{
    private readonly Action<StringBuilder, int> m_OldLocalise = LocalisationSeam.Localise;
    private readonly Action<int> m_OldSet1 = LocalisationSeam.SetIntValue1;
    private readonly Action<int> m_OldSet2 = LocalisationSeam.SetIntValue2;
    private readonly Func<char> m_OldSeparator = LocalisationSeam.NumberGroupSeparator;
    private readonly Func<bool, string> m_OldLapFormat = LocalisationSeam.GetLapTimeFormatting;
    private int? m_Value1;
    private int? m_Value2;

    public FakeLocalisation()
    {
        LocalisationSeam.SetIntValue1 = v => m_Value1 = v;
        LocalisationSeam.SetIntValue2 = v => m_Value2 = v;
        LocalisationSeam.Localise = (sb, id) =>
        {
            if (Texts.TryGetValue(id, out string? text))
                sb.Append(text);
            else if (id != 0)
                sb.Append('[').Append(id).Append(':').Append(m_Value1?.ToString() ?? "-").Append(':').Append(m_Value2?.ToString() ?? "-").Append(']');
            m_Value1 = null;
            m_Value2 = null;
        };
    }

    /// <summary>Fixed texts by id, in place of the bracketed form.</summary>
    public Dictionary<int, string> Texts { get; } = new();

    public void Dispose()
    {
        LocalisationSeam.Localise = m_OldLocalise;
        LocalisationSeam.SetIntValue1 = m_OldSet1;
        LocalisationSeam.SetIntValue2 = m_OldSet2;
        LocalisationSeam.NumberGroupSeparator = m_OldSeparator;
        LocalisationSeam.GetLapTimeFormatting = m_OldLapFormat;
    }
}
