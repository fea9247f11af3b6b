/*
 * Reports a linked account as an id and a type, both supplied by the caller. Fill logs what is
 * missing or too long, then runs the callback at once whatever it found.
 */
using System.Text;

namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>"external_id_update": the player linked a social account.</summary>
public sealed class ExternalIdUpdate : HarbinthEvent
{
    private const uint ID = 1, TYPE = 2;

    private string m_Id = "";
    private string m_Type = "";

    public ExternalIdUpdate(AnalyticsServices services) : base(services) { }

    public override string EventName => "external_id_update";

    /// <summary>
    /// Null or empty is refused with a logged error, so an id stored earlier survives a bad
    /// assignment.
    /// </summary>
    public string Id { get => m_Id; set => SetRequired(ref m_Id, value, "Id", ID); }
    public string Type { get => m_Type; set => SetRequired(ref m_Type, value, "Type", TYPE); }

    public bool IsIdSet => IsSet(ID);
    public bool IsTypeSet => IsSet(TYPE);

    public override bool Fill(Action callback)
    {
        CheckRequired(ID, "Id");
        CheckLength(ID, m_Id, 256, "Id");
        CheckRequired(TYPE, "Type");
        // A type of 51 characters draws a warning but is neither cut nor held back.
        CheckLength(TYPE, m_Type, 50, "Type");
        callback();
        return false;
    }

    public override string Serialize()
    {
        var b = new StringBuilder();
        Member(b, ID, "id", m_Id);
        Member(b, TYPE, "type", m_Type);
        return b.ToString();
    }
}
