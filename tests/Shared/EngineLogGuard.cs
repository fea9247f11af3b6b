using System.Runtime.CompilerServices;
using Pitwall.Engine;

[assembly: Pitwall.Tests.FailOnUnexpectedErrorLog]

namespace Pitwall.Tests;

/// <summary>Routes the engine log's error lines to the running test's <see cref="LogAssert"/>.</summary>
internal sealed class EngineLogGuard : ILogSink
{
    [ModuleInitializer]
    internal static void Install() => Log.AddSink(new EngineLogGuard());

    public void Write(Pitwall.Engine.LogLevel level, string category, string message)
    {
        if (level == Pitwall.Engine.LogLevel.Error) LogAssert.Error("[" + category + "] " + message);
    }
}
