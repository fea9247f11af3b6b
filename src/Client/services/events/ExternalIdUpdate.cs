/*
 * Reports an account id together with the kind of account; both come from the creator, as Fill
 * only checks them and then runs the callback at once.
 */
using System.Text;
using Pitwall.Client.Services;

namespace Ombrisk.HarbinthEvents;

/// <summary>"external_id_update": the player linked a social account.</summary>
public sealed class ExternalIdUpdate : HarbinthEvent
{
    private const uint ID = 1, TYPE = 2;

    private string id = "";
    private string type = "";

    public ExternalIdUpdate(AnalyticsServices services) : base(services) { }

    public override string EventName => "external_id_update";

    public string Id { get => id; set => SetRequired(ref id, value, "Id", ID); }
    public string Type { get => type; set => SetRequired(ref type, value, "Type", TYPE); }

    /// <summary>
    /// Lets a caller tell a value that was given from the empty text the field starts with.
    /// </summary>
    public bool IsIdSet => IsSet(ID);
    public bool IsTypeSet => IsSet(TYPE);

    public override bool Fill(Action callback)
    {
        // Each value is checked for presence first, then for length: 256 for the id, 50 for the
        // type.
        CheckRequired(ID, "Id");
        CheckLength(ID, id, 256, "Id");
        CheckRequired(TYPE, "Type");
        CheckLength(TYPE, type, 50, "Type");
        callback();
        return false;
    }

    public override string Serialize()
    {
        var b = new StringBuilder();
        Member(b, ID, "id", id);
        Member(b, TYPE, "type", type);
        return b.ToString();
    }
}
