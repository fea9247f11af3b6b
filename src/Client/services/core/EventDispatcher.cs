using Pitwall.Client;

namespace Ombrisk.Core;

/// <summary>The text-keyed dispatcher that the analytics and ads libraries talk through.</summary>
public sealed class EventDispatcher : MultipleParametersEventDispatcher<string>
{
    /// <summary>The running client's one dispatcher (each client in a process has its own).</summary>
    public static EventDispatcher GlobalInstance => ClientContext.Statics<Holder>().Dispatcher;

    private sealed class Holder
    {
        public readonly EventDispatcher Dispatcher = new();
    }
}
