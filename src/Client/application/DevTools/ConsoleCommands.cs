using Pitwall.Engine;

namespace Pitwall.Client.Application.DevTools;

/// <summary>
/// The commands of the debug menu. A normal build registers none, so the menu shows only the signed-in user id;
/// a development run registers its own.
/// </summary>
public static class ConsoleCommands
{
    public enum DebugMenuItemType
    {
        Header = 0,
        Button = 1,
        Toggle = 2,
    }

    public delegate bool ToggleEvaluator();

    /// <summary>One entry of the menu, listed while its game state is current.</summary>
    public class CommandData
    {
        public Action? ButtonCallback;
        public Action<bool>? ToggleCallback;
        public string ItemText = "";
        public GameState.State GameState;
        public Color BackingColor = Color.White;
        public DebugMenuItemType ItemType = DebugMenuItemType.Button;
        public ToggleEvaluator? ToggleEvaluator;
    }

    /// <summary>The current client's commands (each client installs its own).</summary>
    public static List<CommandData> Commands => ClientContext.Statics<StaticState>().Commands;

    private sealed class StaticState
    {
        public readonly List<CommandData> Commands = new();
    }

    /// <summary>The entries listed for a game state, in registration order.</summary>
    public static IEnumerable<CommandData> ForState(GameState.State state) => Commands.Where(c => c.GameState == state);
}
