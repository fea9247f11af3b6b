namespace Pitwall.Engine;

/// <summary>Facts about the engine layer itself.</summary>
public static class EngineInfo
{
    public const string NAME = "Pitwall.Engine";
}
