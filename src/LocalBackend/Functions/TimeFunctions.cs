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
        registry.Add<EmptyRequest, GetTimeResponse>("time-getservertime", (c, _) => new GetTimeResponse { ServerNow = c.Services.Clock.NowMs });
    }
}
