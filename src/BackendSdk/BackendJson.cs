using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pitwall.BackendSdk;

/// <summary>The one set of JSON options shared by the SDK, the server and the records on the wire.</summary>
public static class BackendJson
{
    /// <summary>Public fields and properties by their own names, enums as numbers, nulls kept.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}
