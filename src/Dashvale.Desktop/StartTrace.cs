/*
 * Writes labelled times, counted from the process's own start, to standard error when DASHVALE_T
 * is 1.
 */
namespace Dashvale.Desktop;

internal static class StartTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("DASHVALE_T") == "1";
    /// <summary>
    /// UTC to match UtcNow in Mark; local time would skew results by the zone offset.
    /// </summary>
    private static readonly DateTime Start = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static void Mark(string what)
    {
        if (On)
        {
            Console.Error.WriteLine("T " + (DateTime.UtcNow - Start).TotalMilliseconds.ToString("0") + " " + what + " [" + Environment.CurrentManagedThreadId + "]");
        }
    }
}
