using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The race documents the clock writes by the thousand, written by code made for them at build time rather than by
/// the serializer's look at their fields as each one is written; the options are the backend's own, so the text
/// comes out the same.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(LapDoc))]
[JsonSerializable(typeof(RaceDoc))]
[JsonSerializable(typeof(FixtureDoc))]
internal sealed partial class WorldJson : JsonSerializerContext;
