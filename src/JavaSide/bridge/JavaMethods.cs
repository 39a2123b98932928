using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text;

namespace JavaSide;

/// <summary>
/// Finds and runs the .NET method that stands for a Java method: same name, same number of parameters, each
/// argument of a type Java knows (String, int, boolean, a String-to-String map, or null for a reference), and the
/// result type the caller asked for. Like a Java signature, the result type is part of the match, so a void call
/// does not reach a method that returns a value.
/// </summary>
internal static class JavaMethods
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, bool IsStatic), MethodInfo[]> s_byName = new();

    /// <summary>Resolves, reports and runs one call; every failure comes out as a <see cref="JavaException"/>.</summary>
    internal static object? Invoke(string className, Type type, object? target, string method, object?[]? args, JavaResult result)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        bool isStatic = target is null;
        CheckKinds(args);
        MethodInfo found = Resolve(className, type, method, isStatic, args, result);

        object?[] crossing = Cross(args);
        JavaClasses.Report(new JavaCall(className, method, Array.AsReadOnly((object?[])crossing.Clone()), isStatic));
        try
        {
            return found.Invoke(target, crossing);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            if (inner is JavaException)
            {
                ExceptionDispatchInfo.Throw(inner);
            }

            throw new JavaException($"{className}.{method} threw {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    private static MethodInfo Resolve(string className, Type type, string method, bool isStatic, object?[] args, JavaResult result)
    {
        MethodInfo[] candidates = s_byName.GetOrAdd((type, method, isStatic), static key =>
        {
            BindingFlags flags = BindingFlags.Public | (key.IsStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
            return key.Type.GetMethods(flags).Where(m => m.Name == key.Name && !m.IsGenericMethodDefinition).ToArray();
        });

        MethodInfo? best = null;
        int bestScore = -1;
        bool tie = false;
        foreach (MethodInfo candidate in candidates)
        {
            if (!ResultFits(candidate.ReturnType, result))
            {
                continue;
            }

            int score = Score(candidate.GetParameters(), args);
            if (score < 0)
            {
                continue;
            }

            if (score > bestScore)
            {
                best = candidate;
                bestScore = score;
                tie = false;
            }
            else if (score == bestScore)
            {
                tie = true;
            }
        }

        if (best is null)
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {className}.{Signature(method, isStatic, args, result)}");
        }

        if (tie)
        {
            throw new JavaException($"ambiguous call {className}.{Signature(method, isStatic, args, result)}");
        }

        return best;
    }

    private static bool ResultFits(Type returnType, JavaResult result) => result switch
    {
        JavaResult.Void => returnType == typeof(void),
        JavaResult.Boolean => returnType == typeof(bool),
        JavaResult.Int => returnType == typeof(int),
        JavaResult.String => returnType == typeof(string),
        _ => !returnType.IsValueType && returnType != typeof(string),
    };

    // 2 points for an exact fit, 1 for a null taken by a map parameter (a null is a String first), -1 for no fit.
    private static int Score(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
        {
            return -1;
        }

        int score = 0;
        for (int i = 0; i < args.Length; i++)
        {
            Type parameter = parameters[i].ParameterType;
            int fit = args[i] switch
            {
                null when parameter == typeof(string) => 2,
                null when parameter == typeof(IReadOnlyDictionary<string, string>) => 1,
                string when parameter == typeof(string) => 2,
                int when parameter == typeof(int) => 2,
                bool when parameter == typeof(bool) => 2,
                IReadOnlyDictionary<string, string> when parameter == typeof(IReadOnlyDictionary<string, string>) => 2,
                _ => -1,
            };
            if (fit < 0)
            {
                return -1;
            }

            score += fit;
        }

        return score;
    }

    private static void CheckKinds(object?[] args)
    {
        foreach (object? arg in args)
        {
            if (arg is not (null or string or int or bool or IReadOnlyDictionary<string, string>))
            {
                throw new JavaException($"an argument of type {arg.GetType().Name} cannot cross to Java (String, int, boolean or a String map only)");
            }
        }
    }

    // A map crosses as the receiver's own copy, as a Java HashMap made from it would; the other kinds are immutable.
    private static object?[] Cross(object?[] args)
    {
        var crossing = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            crossing[i] = args[i] is IReadOnlyDictionary<string, string> map ? new Dictionary<string, string>(map) : args[i];
        }

        return crossing;
    }

    private static string Signature(string method, bool isStatic, object?[] args, JavaResult result)
    {
        var text = new StringBuilder();
        if (isStatic)
        {
            text.Append("static ");
        }

        text.Append(result switch
        {
            JavaResult.Void => "void",
            JavaResult.Boolean => "boolean",
            JavaResult.Int => "int",
            JavaResult.String => "String",
            _ => "Object",
        });
        text.Append(' ').Append(method).Append('(');
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(args[i] switch
            {
                null => "null",
                string => "String",
                int => "int",
                bool => "boolean",
                _ => "Map",
            });
        }

        return text.Append(')').ToString();
    }
}

/// <summary>The result a caller expects from a Java method.</summary>
internal enum JavaResult
{
    Void,
    Boolean,
    Int,
    String,
    Object,
}
