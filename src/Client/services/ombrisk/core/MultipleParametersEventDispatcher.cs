namespace Pitwall.Client.Services.Ombrisk.Core;

/// <summary>A dispatcher whose callbacks take the event key and an array of arguments.</summary>
public class MultipleParametersEventDispatcher<TEvent> : BaseEventDispatcher<TEvent, Action<TEvent, object?[]>>
    where TEvent : notnull
{
    // Publishing without arguments hands every callback this one array; callbacks only read it.
    private static readonly object?[] s_ArrayWithNull = [null];

    /// <summary>Calls every subscriber of <paramref name="eventKey"/>; without arguments they get one null.</summary>
    public void Publish(TEvent eventKey, params object?[]? arguments)
    {
        object?[] args = arguments is { Length: > 0 } ? arguments : s_ArrayWithNull;
        PublishTo(eventKey, callback => callback(eventKey, args));
    }
}
