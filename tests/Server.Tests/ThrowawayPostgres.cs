using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vesk.Tests.Server;

/// <summary>
/// A PostgreSQL cluster of its own in a temporary folder on a free loopback port, removed on dispose. Run as
/// root it belongs to the "postgres" user (PostgreSQL refuses to run as root). Needs the server binaries
/// (Debian's postgresql package).
/// </summary>
public sealed class ThrowawayPostgres : IDisposable
{
    private readonly string _dir;
    private readonly string _bin;
    private readonly string? _runAs;

    private ThrowawayPostgres(string dir, string bin, string? runAs, int port)
    {
        _dir = dir;
        _bin = bin;
        _runAs = runAs;
        Port = port;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=vesk;Database=postgres;Pooling=true;Maximum Pool Size=200";
    }

    public int Port { get; }

    /// <summary>To the cluster's "postgres" database, as its superuser "vesk" (trusted on loopback only).</summary>
    public string ConnectionString { get; }

    /// <param name="durable">False turns fsync off: tests do not outlive the machine.</param>
    public static ThrowawayPostgres Start(bool durable = false)
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL's server programs (initdb, pg_ctl) were not found: install the postgresql package, or set VESK_TEST_PG to a server's connection string");
        string? runAs = Environment.UserName == "root" ? "postgres" : null;
        RemoveStale();
        var dir = Directory.CreateTempSubdirectory("vesk-pg-").FullName;
        if (runAs != null) Run("chown", ["-R", runAs, dir], null);
        int port = FreePort();
        var cluster = new ThrowawayPostgres(dir, bin, runAs, port);
        try
        {
            cluster.Pg("initdb", ["-D", Path.Combine(dir, "data"), "-U", "vesk", "-A", "trust", "-E", "UTF8", "--no-sync", "--no-instructions"]);
            var options = $"-p {port} -k {dir} -c listen_addresses=127.0.0.1 -c max_connections=300" + (durable ? "" : " -c fsync=off -c synchronous_commit=off");
            cluster.Pg("pg_ctl", ["-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "log"), "-o", options, "-w", "-t", "60", "start"]);
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
        return cluster;
    }

    public void Dispose()
    {
        try { Pg("pg_ctl", ["-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop"]); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Folders of clusters that are no longer running: a test host stopped at exit stops its cluster but may be
    /// ended before the folder is gone. Young folders are left alone (another run may be setting one up).
    /// </summary>
    private static void RemoveStale()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "vesk-pg-*"))
        {
            try
            {
                if (File.Exists(Path.Combine(dir, "data", "postmaster.pid")) || Directory.GetLastWriteTimeUtc(dir) > DateTime.UtcNow.AddMinutes(-10)) continue;
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void Pg(string program, string[] args) => Run(Path.Combine(_bin, program), args, _runAs);

    private static void Run(string program, string[] args, string? runAs)
    {
        var psi = runAs == null ? new ProcessStartInfo(program) : new ProcessStartInfo("runuser");
        if (runAs != null) foreach (var a in new[] { "-u", runAs, "--", program }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); throw new InvalidOperationException($"{program} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {err.Result}{output.Result}");
    }

    private static string? FindBinaries()
    {
        var root = "/usr/lib/postgresql";
        if (Directory.Exists(root))
        {
            var best = Directory.GetDirectories(root)
                .Select(d => (dir: d, version: int.TryParse(Path.GetFileName(d), out var v) ? v : -1))
                .Where(x => File.Exists(Path.Combine(x.dir, "bin", "initdb")))
                .OrderByDescending(x => x.version).FirstOrDefault();
            if (best.dir != null) return Path.Combine(best.dir, "bin");
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl"))) return dir;
        return null;
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
