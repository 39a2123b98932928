namespace Tolvane;

/// <summary>
/// The framework's levelled log. A line below <see cref="level"/> is dropped before anything is formatted; an
/// accepted line goes to <see cref="LogHelper"/>.
/// </summary>
public static class Log
{
    /// <summary>The threshold: a line is written when this is at most its level (compared as bytes).</summary>
    public static TolvaneLogLevel level = TolvaneLogLevel.Error;

    /// <summary>Writes the object's text at debug level.</summary>
    public static void Debug(object message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, message);
    }

    /// <summary>Writes the text at debug level.</summary>
    public static void Debug(string message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, message);
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1>(string format, T1 arg1)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2>(string format, T1 arg1, T2 arg2)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));
    }

    /// <summary>Formats and writes at debug level; a dropped line is not formatted.</summary>
    public static void Debug<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Debug)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Debug, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));
    }

    /// <summary>Writes the object's text at info level.</summary>
    public static void Info(object message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, message);
    }

    /// <summary>Writes the text at info level.</summary>
    public static void Info(string message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, message);
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1>(string format, T1 arg1)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2>(string format, T1 arg1, T2 arg2)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));
    }

    /// <summary>Formats and writes at info level; a dropped line is not formatted.</summary>
    public static void Info<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Info)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Info, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));
    }

    /// <summary>Writes the object's text at warning level.</summary>
    public static void Warning(object message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, message);
    }

    /// <summary>Writes the text at warning level.</summary>
    public static void Warning(string message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, message);
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1>(string format, T1 arg1)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2>(string format, T1 arg1, T2 arg2)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));
    }

    /// <summary>Formats and writes at warning level; a dropped line is not formatted.</summary>
    public static void Warning<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Warning)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Warning, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));
    }

    /// <summary>Writes the object's text at error level.</summary>
    public static void Error(object message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, message);
    }

    /// <summary>Writes the text at error level.</summary>
    public static void Error(string message)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, message);
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1>(string format, T1 arg1)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2>(string format, T1 arg1, T2 arg2)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15));
    }

    /// <summary>Formats and writes at error level; a dropped line is not formatted.</summary>
    public static void Error<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16)
    {
        if ((byte)level > (byte)TolvaneLogLevel.Error)
        {
            return;
        }

        LogHelper.Log(TolvaneLogLevel.Error, Utility.Text.Format(format, arg1, arg2, arg3, arg4, arg5, arg6, arg7, arg8, arg9, arg10, arg11, arg12, arg13, arg14, arg15, arg16));
    }
}
