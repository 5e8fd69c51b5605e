using System.Diagnostics;

namespace Howlwood.Engine.Core;

/// <summary>
/// The engine log. Every entry is raised through <see cref="MessageReceived"/> with its message,
/// stack trace and type; the error window and log panel listen there.
/// </summary>
public static class Log
{
    /// <summary>Raised for every entry: message, stack trace, type.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Where entries are echoed; the console by default, null to keep quiet (tests).</summary>
    public static TextWriter? Echo { get; set; } = Console.Error;

    /// <summary>Lowest type echoed to <see cref="Echo"/>.</summary>
    public static LogType EchoLevel { get; set; } = LogType.Info;

    public static void Info(string message) => Write(message, string.Empty, LogType.Info);

    public static void Warning(string message) => Write(message, string.Empty, LogType.Warning);

    public static void Error(string message) => Write(message, CallerStack(), LogType.Error);

    /// <summary>Logs an assertion entry when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            Write(message, CallerStack(), LogType.Assert);
        }
    }

    public static void Exception(Exception exception)
    {
        string message = exception.GetType().Name + ": " + exception.Message;
        Write(message, exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    private static string CallerStack() => new StackTrace(2, true).ToString();

    private static void Write(string message, string stackTrace, LogType type)
    {
        TextWriter? echo = Echo;
        if (echo != null && type >= EchoLevel)
        {
            string prefix = type switch
            {
                LogType.Info => "[info] ",
                LogType.Warning => "[warning] ",
                LogType.Error => "[error] ",
                LogType.Assert => "[assert] ",
                _ => "[exception] ",
            };
            echo.WriteLine(prefix + message);
            if (type == LogType.Exception && stackTrace.Length > 0)
            {
                echo.WriteLine(stackTrace);
            }
        }

        Action<string, string, LogType>? handler = MessageReceived;
        if (handler == null)
        {
            return;
        }

        // A faulty listener must not take the log down with it, nor recurse through it.
        try
        {
            handler(message, stackTrace, type);
        }
        catch (Exception listenerFault)
        {
            echo?.WriteLine("[error] log listener failed: " + listenerFault.Message);
        }
    }
}
