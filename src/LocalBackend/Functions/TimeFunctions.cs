using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"time-" functions.</summary>
public sealed class TimeFunctions : IFunctionGroup
{
    public sealed class EmptyRequest;

    public sealed class GetTimeResponse
    {
        public long ServerNow;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<EmptyRequest, GetTimeResponse>(FunctionNames.TIME_GET_SERVER_TIME, (c, _) => new GetTimeResponse { ServerNow = c.Services.Clock.NowMs },
            stateless: true);
    }
}
