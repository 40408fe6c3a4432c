/*
 * Gives the crypto tests reference output from an openssl child process; a run over 30 seconds or
 * a non-zero exit code throws.
 */
using System.Diagnostics;

namespace Qim.Tests.Crypto;

/// <summary>Runs the openssl command line on bytes and returns what it printed.</summary>
internal static class OpenSsl
{
    public static byte[] Run(byte[] input, params string[] args)
    {
        var start = new ProcessStartInfo("openssl") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both outputs are drained from before the input is written, or full pipes could block
        // both processes.
        var error = process.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        // Without the end of input openssl would keep waiting for more.
        process.StandardInput.Close();
        if (!process.WaitForExit(30000)) { process.Kill(); throw new TimeoutException("openssl did not finish"); }
        // The process can exit before its last output is copied.
        copy.Wait();
        if (process.ExitCode != 0) throw new InvalidOperationException("openssl failed: " + error.Result);
        return output.ToArray();
    }
}
