using System.Runtime.InteropServices;

namespace Qim.Engine.Desktop;

/// <summary>
/// Looks for an X display before the window is opened: the window library ends the process (a crash, not an error)
/// when it has none, so the player has to find out first and say so.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display can be opened; otherwise a message saying why not and what to do.</summary>
    public static string? Problem()
    {
        var problem = Problem(out var connection);
        Close(connection);
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem()"/>, but the test connection stays open until <see cref="Close"/>: an X server that
    /// resets when its last client leaves (Xvfb's default) would make the window's own connection, opened right
    /// after, wait for the reset.
    /// </summary>
    internal static string? Problem(out nint connection)
    {
        connection = 0;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No display: the DISPLAY environment variable is not set. The player needs an X display; " +
                   "on a machine without one run it under Xvfb (Debian package xvfb), for example: " +
                   "xvfb-run -a -s '-screen 0 1280x720x24' dotnet run --project player/Qim.Player";
        try
        {
            // A busy X server can drop a new connection now and then; only a display that refuses repeatedly is missing.
            var handle = XOpenDisplay(display);
            for (var attempt = 1; handle == 0 && attempt < 4; attempt++)
            {
                Thread.Sleep(100 * attempt);
                handle = XOpenDisplay(display);
            }
            if (handle == 0)
                return $"No display: the X display '{display}' cannot be opened (no X server there, or access refused). " +
                       "Start an X server for it (for example Xvfb from the Debian package xvfb) or set DISPLAY to a running one.";
            connection = handle;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display: the X client library (libX11.so.6) cannot be loaded ({e.Message}). Install the Debian package libx11-6.";
        }
    }

    /// <summary>Closes a test connection of <see cref="Problem(out nint)"/>; 0 is no connection.</summary>
    internal static void Close(nint connection)
    {
        if (connection != 0) XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
