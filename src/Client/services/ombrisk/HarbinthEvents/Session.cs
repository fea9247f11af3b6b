/*
 * Carries a single number, the session length, which the caller sets before Fill checks for it and
 * Serialize writes it.
 */
using System.Text;

namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>"session": how long a micro-session lasted, in seconds.</summary>
public sealed class Session : HarbinthEvent
{
    private const uint SESSION_LENGTH = 1;

    private long m_SessionLength;

    public Session(AnalyticsServices services) : base(services) { }

    public override string EventName => "session";

    public long SessionLength { get => m_SessionLength; set => Store(ref m_SessionLength, value, "SessionLength", SESSION_LENGTH); }

    public override bool Fill(Action callback)
    {
        // The check is given the bit and the name but not the value, so it concerns whether a
        // length was set, not how long it is.
        CheckRequired(SESSION_LENGTH, "SessionLength");
        callback();
        return false;
    }

    public override string Serialize()
    {
        var b = new StringBuilder();
        Member(b, SESSION_LENGTH, "session_length", m_SessionLength);
        return b.ToString();
    }
}
