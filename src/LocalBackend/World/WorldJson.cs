using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The race documents the clock writes by the thousand, written by code made for them at build time rather than by
/// the serializer's look at their fields as each one is written; the options are the backend's own, so the text
/// comes out the same. They only write: named floating-point literals (which none of them holds, all their numbers
/// are whole) would send every write through the serializer's general path rather than the code made here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(LapDoc))]
[JsonSerializable(typeof(RaceDoc))]
[JsonSerializable(typeof(FixtureDoc))]
internal sealed partial class WorldJson : JsonSerializerContext;
