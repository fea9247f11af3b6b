using System.Text;

namespace Pitwall.Client.Common;

/// <summary>The client's shared helpers: pooled text builders, formatting, colours and small maths.</summary>
public static partial class GameUtility
{
    public enum AssertMode
    {
        LogError = 0,
        ThrowException = 1,
    }

    /// <summary>Thrown by a failed <see cref="Assert(bool)"/> when <see cref="assertMode"/> asks for it.</summary>
    public sealed class AssertException : Exception
    {
        public AssertException()
        {
        }

        public AssertException(string message) : base(message)
        {
        }

        public AssertException(string message, Exception inner) : base(message, inner)
        {
        }
    }

    /// <summary>A pooled text builder; dispose it to give the builder back.</summary>
    public sealed class StringBuilderWrapper : IDisposable
    {
        private readonly StringBuilder mStringBuilder;

        // Guards against a second Dispose: the wrapper would otherwise sit in the pool twice
        // and be handed to two users at once.
        internal bool m_InPool;

        public StringBuilderWrapper(StringBuilder builder)
        {
            Assert(builder != null, "StringBuilderWrapper needs a builder");
            mStringBuilder = builder ?? new StringBuilder(StringBuilderPool.INITIAL_CAPACITY);
        }

        public StringBuilder stringBuilder => mStringBuilder;

        public void Dispose() => GlobalStringBuilderPool.ReturnBuilderWrapper(this);

        public override string ToString() => mStringBuilder.ToString();
    }

    /// <summary>Last-in-first-out pool of text builders; taking and returning is safe from any thread.</summary>
    public sealed class StringBuilderPool
    {
        public const int INITIAL_CAPACITY = 640;

        private readonly Stack<StringBuilder> m_Builders = new();
        private readonly Stack<StringBuilderWrapper> m_Wrappers = new();

        /// <summary>An empty builder: the most recently returned one, or a new one.</summary>
        public StringBuilderWrapper GetBuilderSafe()
        {
            lock (m_Wrappers)
            {
                if (m_Wrappers.TryPop(out StringBuilderWrapper? wrapper))
                {
                    wrapper.m_InPool = false;
                    return wrapper;
                }
                return new StringBuilderWrapper(new StringBuilder(INITIAL_CAPACITY));
            }
        }

        public void ReturnBuilderWrapper(StringBuilderWrapper wrapper)
        {
            if (wrapper == null || wrapper.m_InPool)
                return;
            // The returning thread still owns the builder, so it is cleared outside the lock.
            wrapper.stringBuilder.Length = 0;
            lock (m_Wrappers)
            {
                if (wrapper.m_InPool)
                    return;
                wrapper.m_InPool = true;
                m_Wrappers.Push(wrapper);
            }
        }

        public void ReturnBuilder(StringBuilder builder)
        {
            Assert(isInMainThread, "ReturnBuilder called off the main thread");
            builder.Length = 0;
            m_Builders.Push(builder);
        }

        internal int WrapperCount
        {
            get
            {
                lock (m_Wrappers)
                    return m_Wrappers.Count;
            }
        }
    }

    private static readonly int mMainThreadId = Environment.CurrentManagedThreadId;

    public static readonly StringBuilderPool GlobalStringBuilderPool = new();

    /// <summary>What a failed assertion does in the current client.</summary>
    public static AssertMode assertMode
    {
        get => A.Mode;
        set => A.Mode = value;
    }

    private static AssertState A => ClientContext.Statics<AssertState>();

    /// <summary>This client's assertion mode: two clients in one process never change each other's.</summary>
    private sealed class AssertState
    {
        public AssertMode Mode = AssertMode.LogError;
    }

    public static bool isInMainThread => Environment.CurrentManagedThreadId == mMainThreadId;

    public static void Assert(bool condition)
    {
        if (!condition && assertMode == AssertMode.ThrowException)
            throw new AssertException("Assertion failed");
    }

    public static void Assert(bool condition, string message, object? context = null)
    {
        if (!condition && assertMode == AssertMode.ThrowException)
            throw new AssertException(message);
    }
}
