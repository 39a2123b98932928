using System.Text.Json.Nodes;
using Engine;

namespace JavaSide;

/// <summary>
/// Base of the desktop Java managers. Each is a singleton of its engine host, as a Java manager is of its app
/// process: <c>Orvel_Instance</c> gives the host's manager and makes a new one for a new host, so no state of an
/// ended host reaches the next.
/// </summary>
internal abstract class JavaManager<T>
    where T : JavaManager<T>, new()
{
    private static readonly object s_lock = new();
    private static T? s_instance;
    private static EngineHost? s_host;

    /// <summary>The manager of the running host (the Java singleton accessor).</summary>
    public static T Orvel_Instance()
    {
        EngineHost host = EngineHost.Current
            ?? throw new JavaException("java.lang.IllegalStateException: the Java side has no running app");
        lock (s_lock)
        {
            if (s_instance is null || !ReferenceEquals(s_host, host))
            {
                s_instance = new T();
                s_host = host;
                s_instance.OnBound();
            }

            return s_instance;
        }
    }

    /// <summary>The manager's short name in log lines and sandbox operation names.</summary>
    protected abstract string Name { get; }

    /// <summary>Runs once when the manager is made for a host.</summary>
    protected virtual void OnBound()
    {
    }

    /// <summary>Writes what an operation did; never the arguments, which may be codes, tokens or payment data.</summary>
    protected void Note(string operation, string outcome) => EngineLog.Info($"[Java] {Name}.{operation}: {outcome}");

    /// <summary>The sandbox outcome of the operation, logged.</summary>
    protected SandboxOutcome Decide(string operation)
    {
        SandboxOutcome outcome = Sandbox.Current.OutcomeOf(Name + "." + operation);
        Note(operation, Describe(outcome));
        return outcome;
    }

    /// <summary>
    /// Answers an operation as the sandbox says: the answer of its outcome, reshaped by <paramref name="shape"/>
    /// when the request decides some of it, goes to <paramref name="receiver"/>.<paramref name="method"/>; a silent
    /// outcome or one without an answer sends nothing. Returns the outcome.
    /// </summary>
    protected SandboxOutcome Answer(string operation, string receiver, string method, Func<SandboxOutcome, JsonNode?, JsonNode?>? shape = null)
    {
        if (!Sandbox.Current.TryAnswer(Name + "." + operation, out SandboxOutcome outcome, out JsonNode? answer))
        {
            Note(operation, Describe(outcome) + ", no answer");
            return outcome;
        }

        if (shape != null)
        {
            answer = shape(outcome, answer);
        }

        Note(operation, Describe(outcome) + ", answered " + receiver + "." + method);
        JavaMessages.Send(receiver, method, JavaJson.Text(answer));
        return outcome;
    }

    private static string Describe(SandboxOutcome outcome) => outcome switch
    {
        SandboxOutcome.Success => "success",
        SandboxOutcome.Cancel => "cancel",
        SandboxOutcome.Failure => "failure",
        _ => "silent",
    };
}
