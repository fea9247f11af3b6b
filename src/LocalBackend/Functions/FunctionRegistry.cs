using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Scheduling;

namespace Pitwall.LocalBackend.Functions;

/// <summary>Function handlers by name and job handlers by kind.</summary>
public sealed class FunctionRegistry
{
    /// <summary>
    /// A registered function: its handler, whether it runs before sign-in, whether it is known to write (it then
    /// goes straight to the writer rather than first trying a snapshot it would only leave again), and whether it
    /// touches no stored data at all (it then runs with no transaction, beside both the writer and the snapshots).
    /// </summary>
    public sealed record Entry(string Name, Func<FunctionContext, Task<string>> Handler, bool AllowAnonymous, bool Writes = false, bool Stateless = false);

    private readonly Dictionary<string, Entry> m_Functions = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Func<JobContext, Task>> m_Jobs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> m_PeriodsMs = new(StringComparer.Ordinal);

    /// <summary>A registry with every <see cref="IFunctionGroup"/> of this assembly registered.</summary>
    public static FunctionRegistry CreateDefault()
    {
        var registry = new FunctionRegistry();
        foreach (var type in typeof(FunctionRegistry).Assembly.GetTypes()
                     .Where(t => typeof(IFunctionGroup).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            ((IFunctionGroup)Activator.CreateInstance(type)!).Register(registry);
        }
        return registry;
    }

    /// <summary>Adds a function whose request and reply are records; the reply goes back as JSON text.</summary>
    public void Add<TRequest, TReply>(string name, Func<FunctionContext, TRequest, TReply> handler, bool allowAnonymous = false, bool writes = false,
        bool stateless = false)
        where TRequest : new() =>
        AddAsync<TRequest, TReply>(name, (c, r) => Task.FromResult(handler(c, r)), allowAnonymous, writes, stateless);

    /// <summary>Adds a function whose handler is asynchronous.</summary>
    public void AddAsync<TRequest, TReply>(string name, Func<FunctionContext, TRequest, Task<TReply>> handler, bool allowAnonymous = false, bool writes = false,
        bool stateless = false)
        where TRequest : new()
    {
        AddRaw(name, async context =>
        {
            TRequest request = RequestReader.Read<TRequest>(context);
            TReply reply = await handler(context, request).ConfigureAwait(false);
            return JsonSerializer.Serialize(reply, BackendJson.Options);
        }, allowAnonymous, writes, stateless);
    }

    /// <summary>
    /// Adds a function that reads the request text itself and returns the reply text. <paramref name="writes"/>: it
    /// writes on its usual road (a roll, a claim), so it skips the snapshot pass. <paramref name="stateless"/>: it
    /// reads and writes no stored data (the server's time), so it is given no transaction at all.
    /// </summary>
    public void AddRaw(string name, Func<FunctionContext, Task<string>> handler, bool allowAnonymous = false, bool writes = false, bool stateless = false)
    {
        if (!FunctionAddress.IsValidName(name) || FunctionAddress.StripVersionPrefix(name) != name)
            throw new ArgumentException("Not a function name: " + name, nameof(name));
        if (writes && stateless) throw new ArgumentException("A function that writes touches the store: " + name, nameof(stateless));
        if (!m_Functions.TryAdd(name, new Entry(name, handler, allowAnonymous, writes, stateless)))
            throw new InvalidOperationException("The function " + name + " is registered twice.");
    }

    /// <summary>Adds the handler of a scheduled job kind.</summary>
    public void AddJob(string kind, Func<JobContext, Task> handler)
    {
        if (!m_Jobs.TryAdd(kind, handler)) throw new InvalidOperationException("The job kind " + kind + " is registered twice.");
    }

    /// <summary>Adds a synchronous job handler.</summary>
    public void AddJob(string kind, Action<JobContext> handler) => AddJob(kind, c =>
    {
        handler(c);
        return Task.CompletedTask;
    });

    /// <summary>
    /// Adds a job that books itself again every <paramref name="period"/> and whose result only players read: an
    /// advance of the clock that passes several of its times runs it once, at the last of them.
    /// </summary>
    public void AddPeriodicJob(string kind, Action<JobContext> handler, TimeSpan period)
    {
        AddJob(kind, handler);
        m_PeriodsMs[kind] = Math.Max(1, (long)period.TotalMilliseconds);
    }

    /// <summary>The period of a job kind added by <see cref="AddPeriodicJob"/>, or null.</summary>
    public long? PeriodMsOf(string kind) => m_PeriodsMs.TryGetValue(kind, out long ms) ? ms : null;

    /// <summary>The function of that name (version prefix already stripped), or null.</summary>
    public Entry? Find(string name) => m_Functions.GetValueOrDefault(name);

    /// <summary>The handler of a job kind, or null.</summary>
    public Func<JobContext, Task>? FindJob(string kind) => m_Jobs.GetValueOrDefault(kind);

    /// <summary>Every job kind with a handler.</summary>
    public IReadOnlyCollection<string> JobKinds => m_Jobs.Keys;
}
