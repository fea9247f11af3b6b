using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Application;

/// <summary>
/// The wire serializer builds its picture of a record type at that type's first read, on whichever thread reads it
/// first: at a start that was the loop, for every record the set-up reads. This builds them on a worker while the
/// window opens and the server starts, so the set-up's frames find them made.
/// </summary>
public static class RecordWarmUp
{
    /// <summary>Starts the warm-up on a worker; the task ends with the number of types it went through.</summary>
    public static Task<int> Start() => Task.Run(() => Warm(StartTypes()));

    /// <summary>
    /// The records a start reads: the player's, team's, shared and title documents, a new player's data, the call
    /// envelope every function call writes, and the tweet tables the game reads as it is made (the last are built
    /// first, being read first).
    /// </summary>
    public static IEnumerable<Type> StartTypes() =>
        UserData.RECORD_TYPES.Values
            .Concat(TeamsData.RECORD_TYPES.Values)
            .Concat(SharedData.RECORD_TYPES.Values)
            .Concat(TitleData.RECORD_TYPES.Values)
            .Concat(TitleData.OTHER_RECORD_TYPES.Values)
            .Append(typeof(UserData.GeneratedUserDataResponse))
            .Append(typeof(Dictionary<string, object?>))
            .Concat([typeof(TweetsDatabase), typeof(PressDatabase), typeof(FanDatabase)]);

    /// <summary>Builds the serializer's picture of each type and of every type its members and items hold.</summary>
    public static int Warm(IEnumerable<Type> roots)
    {
        // As the serializer's first use does: the options are fixed, with the reflection resolver they then get.
        BackendJson.Options.MakeReadOnly(populateMissingResolver: true);
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(roots);
        while (pending.TryPop(out Type? type))
        {
            if (!seen.Add(type) || type == typeof(JsonElement) || type == typeof(object))
                continue;
            JsonTypeInfo info;
            try
            {
                info = BackendJson.Options.GetTypeInfo(type);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // A type the wire cannot carry is met again, and reported, where it is read.
                continue;
            }
            foreach (JsonPropertyInfo property in info.Properties)
                pending.Push(property.PropertyType);
            if (info.ElementType != null)
                pending.Push(info.ElementType);
            if (info.KeyType != null)
                pending.Push(info.KeyType);
        }
        return seen.Count;
    }
}
