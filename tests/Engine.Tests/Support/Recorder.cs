namespace Pitwall.Engine.Tests;

/// <summary>A component that writes every callback it gets to a shared journal.</summary>
internal sealed class Recorder : Component
{
    private readonly List<string> m_Journal;

    public Recorder(List<string> journal) => m_Journal = journal;

    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke();
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    private void Note(string what) => m_Journal.Add($"{Name}.{what}");
}

/// <summary>A component with no callbacks of its own, to own routines.</summary>
public sealed class Host : Component
{
}

/// <summary>A frame system that notes when it runs.</summary>
internal sealed class NoteSystem(List<string> journal, string name) : IFrameSystem
{
    public void Run(GameLoop loop) => journal.Add(name);
}

/// <summary>Captures log lines for the life of a test; match on text unique to the test, since tests run in parallel.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Sink = new CaptureLogSink();
        Log.AddSink(Sink);
    }

    public CaptureLogSink Sink { get; }

    public int Count(string fragment) => Sink.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(Sink);
}
