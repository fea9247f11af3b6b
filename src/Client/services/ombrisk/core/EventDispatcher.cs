
namespace Pitwall.Client.Services.Ombrisk.Core;

/// <summary>The text-keyed dispatcher that the analytics and ads libraries talk through.</summary>
public sealed class EventDispatcher : MultipleParametersEventDispatcher<string>
{
    /// <summary>The running client's one dispatcher (each client in a process has its own); its analytics library talks through it.</summary>
    public static EventDispatcher GlobalInstance => ClientContext.Statics<Holder>().Dispatcher;

    /// <summary>A client's dispatcher, kept with the rest of its state.</summary>
    internal sealed class Holder
    {
        public readonly EventDispatcher Dispatcher = new();
    }
}
