using System.Globalization;
using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"time-" functions.</summary>
public sealed class TimeFunctions : IFunctionGroup
{
    /// <summary>The reply's shape; written by hand below.</summary>
    public sealed class GetTimeResponse
    {
        public long ServerNow;
    }

    private const string REPLY_START = "{\"" + nameof(GetTimeResponse.ServerNow) + "\":";

    public void Register(FunctionRegistry registry)
    {
        // The clock alone, written by hand: the call a client makes most skips the serializer both ways, and its
        // request (an empty record) holds nothing to read.
        registry.AddRaw(FunctionNames.TIME_GET_SERVER_TIME,
            c => Task.FromResult(REPLY_START + c.NowMs.ToString(CultureInfo.InvariantCulture) + "}"), stateless: true);
    }
}
