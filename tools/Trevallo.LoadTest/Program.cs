/*
 * Starts the chosen servers inside this process, loads them over loopback with simulated clients
 * and prints a Markdown report. Main parses the options, builds one Target per server, passes them
 * to RunAsync and Report, and tears everything down even after a failure. RunAsync gives each
 * simulated client an account and a stored save, warms up, then calls MeasureAsync for every
 * operation, client count, round and target. Api hides the difference between the two wire
 * formats, so the same loop drives every server. Progress goes to standard error and the report to
 * standard output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Npgsql;
using Trevallo.Backend.Hosting;

namespace Trevallo.LoadTest;

/// <summary>
/// Drives the back-end over loopback and prints requests per second and p50/p99 latency for login,
/// read and update at several numbers of concurrent clients: a plain SQLite baseline, the service on
/// SQLite and, when a connection string is given, the service on PostgreSQL with its default settings.
/// <code>dotnet run -c Release --project tools/Trevallo.LoadTest -- [--seconds 1] [--rounds 3] [--clients 1,16,64,256] [--pg "Host=…"]</code>
/// The PostgreSQL string may also come from TREVALLO_LOAD_PG or TREVALLO_TEST_PG; the run uses a schema of its own and drops it.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Goes into the service's options. Api sends the same text as a literal and BaselineServer
    /// checks its own constant, so a change must be made in all three.
    /// </summary>
    private const string TitleId = "LOAD1";

    /// <summary>
    /// Returns 2 for bad arguments and 0 once the report is printed, even if requests failed; those
    /// show only in the error columns.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            await Console.Error.WriteLineAsync("usage: [--seconds S] [--rounds R] [--warm-up S] [--clients 1,16,64,256] [--max-requests N] [--save-bytes B] [--pg CONNECTION] [--no-pg] " +
                "[--targets baseline,sqlite,postgres] [--operations login,read,update]");
            return 2;
        }
        var root = Directory.CreateTempSubdirectory("trevallo-load-").FullName;
        // Filled as each server starts, so the finally block can stop those already running when a
        // later one fails.
        var targets = new List<Target>();
        string? schema = null;
        try
        {
            if (options.Targets.Contains("baseline"))
            {
                var baseline = await BaselineServer.StartAsync(root);
                targets.Add(new Target("baseline-sqlite", baseline.BaseAddress, Api.Baseline, baseline));
            }
            if (options.Targets.Contains("sqlite"))
            {
                var sqlite = await BackendServer.StartAsync(ServiceOptions(Path.Combine(root, "sqlite"), null));
                targets.Add(new Target("service-sqlite", sqlite.BaseAddress, Api.Service, sqlite));
            }
            // Needs both a connection string and the target's name. The name is in the default
            // list, so without a string PostgreSQL is left out silently.
            if (options.Postgres is { } pg && options.Targets.Contains("postgres"))
            {
                // 32 hex digits behind a letter prefix form an identifier that needs no quoting in
                // the statements below.
                schema = "load_" + Guid.NewGuid().ToString("N");
                await ExecuteAsync(pg, $"CREATE SCHEMA {schema}");
                // The schema must exist by now: the search path sends the service's unqualified
                // table names into it.
                var connection = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;
                var postgres = await BackendServer.StartAsync(ServiceOptions(Path.Combine(root, "pg"), connection));
                targets.Add(new Target("service-postgres", postgres.BaseAddress, Api.Service, postgres));
            }
            var results = await RunAsync(targets, options);
            Report(results, options);
        }
        finally
        {
            // The order matters: servers stop first, then pooled connections close, and only then
            // can the schema and the directory go without something still using them.
            foreach (var target in targets)
                await target.Server.DisposeAsync();
            if (schema is not null)
            {
                NpgsqlConnection.ClearAllPools();
                // Uses the caller's own connection string, without the search path; CASCADE takes
                // the tables along.
                await ExecuteAsync(options.Postgres!, $"DROP SCHEMA {schema} CASCADE");
            }
            // An open database file cannot be deleted on Windows, so the pooled handles are closed
            // first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// Name is also the key of the rounds in RunAsync, so it must be unique, and Report looks for
    /// "baseline-sqlite" and "service-postgres" literally.
    /// </summary>
    private sealed record Target(string Name, Uri Address, Api Api, IAsyncDisposable Server);

    // The service as shipped except for the per-address login buckets: every simulated player here shares one address.
    private static BackendOptions ServiceOptions(string directory, string? postgres)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Backend:Limits:LoginPermitLimit"] = "100000000",
            ["Backend:Limits:DeviceLoginPermitLimit"] = "100000000",
            ["Backend:Limits:SignInPermitLimit"] = "100000000",
        };
        // With null no storage key is set and the service's default provider applies, which the
        // "service-sqlite" target relies on.
        if (postgres is not null)
        {
            settings["Backend:Storage:Provider"] = "postgres";
            settings["Backend:Storage:PostgresConnectionString"] = postgres;
        }
        return new BackendOptions { DataDirectory = directory, TitleId = TitleId, Settings = settings };
    }

    /// <summary>
    /// Runs one statement on a connection of its own. Schema names cannot be passed as parameters,
    /// so the SQL arrives as finished text.
    /// </summary>
    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    // The targets take turns within every step, several rounds each, and the median round counts: the
    // machine's other load then falls on all of them alike rather than on whichever ran at a busy moment.
    private static async Task<List<Result>> RunAsync(List<Target> targets, Options options)
    {
        // One account per client of the largest step: 1,16,64,256 makes 256, and smaller steps use
        // the first of them. Client i keeps to account i, so clients do not contend for one
        // player's rows.
        var players = options.Clients.Max();
        // Plain ASCII, so characters, JSON characters and bytes are the same number.
        var save = new string('s', options.SaveBytes);
        var prepared = new List<(Target Target, HttpClient Http, string[] Devices, string[] Tickets)>();
        foreach (var target in targets)
        {
            // Up to 4096 clients each get a connection without queueing in the handler, and none
            // is recycled in the middle of a step.
            var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 4096, PooledConnectionLifetime = Timeout.InfiniteTimeSpan, UseProxy = false };
            // A request over 60 seconds throws, and MeasureAsync then counts it as an error.
            var http = new HttpClient(handler) { BaseAddress = target.Address, Timeout = TimeSpan.FromSeconds(60) };
            var devices = Enumerable.Range(0, players).Select(i => $"load-{target.Name}-{i}-{Guid.NewGuid():N}").ToArray();
            var tickets = new string[players];
            // A failure here ends the run, since the read and update steps would have no valid
            // ticket.
            for (var i = 0; i < players; i++)
                tickets[i] = await target.Api.LoginAsync(http, devices[i]) ?? throw new InvalidOperationException(target.Name + ": the first login failed.");
            // Gives each player two stored entries, so reads return real data even when no update
            // step runs before them.
            for (var i = 0; i < players; i++)
            {
                if (!await target.Api.UpdateAsync(http, tickets[i], save, 0))
                    throw new InvalidOperationException(target.Name + ": the first update failed.");
            }
            prepared.Add((target, http, devices, tickets));
        }
        // Long enough for the JIT to have compiled the hot paths fully (tiered compilation), as in a service that has been up a while.
        foreach (var (target, http, devices, tickets) in prepared)
        {
            // The result is dropped, and int.MaxValue leaves the time as the only limit. By
            // default three targets with three operations of 3 seconds take 27 seconds.
            foreach (var operation in options.Operations)
                await MeasureAsync(Call(target.Api, operation, http, devices, tickets, save), 16, options.WarmUp, int.MaxValue);
        }
        var results = new List<Result>();
        try
        {
            foreach (var operation in options.Operations)
            {
                foreach (var clients in options.Clients)
                {
                    var rounds = prepared.ToDictionary(p => p.Target.Name, _ => new List<Result>());
                    for (var round = 0; round < options.Rounds; round++)
                    {
                        foreach (var (target, http, devices, tickets) in prepared)
                        {
                            var call = Call(target.Api, operation, http, devices, tickets, save);
                            // An unrecorded 0.3 seconds, capped at a tenth of the requests, opens
                            // the connections this client count needs before the first timed
                            // round.
                            if (round == 0)
                                await MeasureAsync(call, clients, TimeSpan.FromSeconds(0.3), options.MaxRequests / 10);
                            rounds[target.Name].Add(await MeasureAsync(call, clients, options.Duration, options.MaxRequests));
                        }
                    }
                    foreach (var (target, _, _, _) in prepared)
                    {
                        var all = rounds[target.Name];
                        // Sorted by throughput, so the latencies belong to that same round. Three
                        // rounds give index 1, the middle; four give index 2, the upper of the two
                        // middle ones.
                        var median = all.OrderBy(r => r.RequestsPerSecond).ElementAt(all.Count / 2);
                        // Errors add up over all rounds so that none is hidden, while the request
                        // count stays that of the median round.
                        var result = median with { Target = target.Name, Operation = operation, Errors = all.Sum(r => r.Errors) };
                        results.Add(result);
                        Console.Error.WriteLine($"{target.Name,-17} {operation,-6} {clients,4} clients: {result.RequestsPerSecond,9:F0}/s  p50 {result.P50,7:F2} ms  " +
                            $"p99 {result.P99,7:F2} ms  errors {result.Errors}  cpu {result.CpuMicroseconds,6:F0} µs/request");
                    }
                }
            }
        }
        finally
        {
            foreach (var p in prepared)
                p.Http.Dispose();
        }
        return results;
    }

    /// <summary>
    /// The last arm is update: Options.Parse lets only three operation names through. The second
    /// argument is the client's own request number, which only update uses.
    /// </summary>
    private static Func<int, long, Task<bool>> Call(Api api, string operation, HttpClient http, string[] devices, string[] tickets, string save) => operation switch
    {
        "login" => async (i, _) => await api.LoginAsync(http, devices[i]) is not null,
        "read" => (i, _) => api.ReadAsync(http, tickets[i]),
        _ => (i, n) => api.UpdateAsync(http, tickets[i], save, n),
    };

    /// <summary>
    /// Each client sends its next request only when the last one has been answered, so a slow
    /// server also receives fewer requests. Ends when the time or the shared request limit is used
    /// up.
    /// </summary>
    private static async Task<Result> MeasureAsync(Func<int, long, Task<bool>> call, int clients, TimeSpan duration, int maxRequests)
    {
        // Each worker fills its own list, so recording a latency needs no lock.
        var latencies = new List<double>[clients];
        var errors = 0;
        // Counted before sending and shared by all workers: with a limit of 100 and 16 clients,
        // exactly 100 requests go out if time allows, and each worker stops at its first refused
        // number.
        var issued = 0;
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var stopwatch = Stopwatch.StartNew();
        // ToArray starts the workers; each runs on the calling thread up to its first unfinished
        // await.
        var workers = Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = latencies[i] = new List<double>(1024);
            long n = 0;
            while (stopwatch.Elapsed < duration && Interlocked.Increment(ref issued) <= maxRequests)
            {
                var started = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    // Starts at 1 for each worker, in every call of MeasureAsync.
                    ok = await call(i, ++n);
                }
#pragma warning disable CA1031 // a failed request is counted, whatever failed
                catch (Exception)
#pragma warning restore CA1031
                {
                    ok = false;
                }
                // Failed requests are timed too, and count in the percentiles and the throughput.
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!ok)
                    Interlocked.Increment(ref errors);
            }
        }).ToArray();
        await Task.WhenAll(workers);
        // Read after the last answer, because requests in flight at the deadline are still awaited
        // and counted: 10,500 requests finished in 1.05 s give 10,000/s, not 10,500.
        var elapsed = stopwatch.Elapsed.TotalSeconds;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMicroseconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // The two names stay blank here; RunAsync fills them in on the median round.
        return new Result("", "", clients, all.Length / elapsed, Percentile(all, 0.50), Percentile(all, 0.99), errors, all.Length,
            all.Length == 0 ? double.NaN : cpu / all.Length);
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 150 values p99 is ceil(148.5) = 149, so index 148;
    /// for 10 values p50 is index 4 and p99 the largest. No values give NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Builds two tables, absolute figures and ratios to the baseline, and writes them in one go.
    /// The 0.90 target is only text; no result makes the run fail.
    /// </summary>
    private static void Report(List<Result> results, Options options)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Loopback; each step the median of {options.Rounds} rounds of {options.Duration.TotalSeconds:F1} s (at most {options.MaxRequests} requests), targets taking turns, save of {options.SaveBytes} bytes, {Environment.ProcessorCount} CPUs; client and servers in one process (CPU per request counts both).");
        text.AppendLine();
        text.AppendLine("| target | operation | clients | requests/s | p50 ms | p99 ms | errors | requests | CPU µs/request |");
        text.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
            text.AppendLine(CultureInfo.InvariantCulture, $"| {r.Target} | {r.Operation} | {r.Clients} | {r.RequestsPerSecond:F0} | {r.P50:F2} | {r.P99:F2} | {r.Errors} | {r.Requests} | {r.CpuMicroseconds:F0} |");
        text.AppendLine();
        text.AppendLine("Requests per second against the baseline (target: at least 0.90 on SQLite):");
        text.AppendLine();
        text.AppendLine("| target | operation | " + string.Join(" | ", options.Clients.Select(c => c + " clients")) + " |");
        text.AppendLine("|---|---|" + string.Concat(options.Clients.Select(_ => "---:|")));
        foreach (var target in results.Select(r => r.Target).Distinct().Where(t => t != "baseline-sqlite"))
        {
            // A fixed list, so an operation that was not run still gets a row, filled with "-".
            foreach (var operation in new[] { "login", "read", "update" })
            {
                var cells = options.Clients.Select(c =>
                {
                    var mine = results.FirstOrDefault(r => r.Target == target && r.Operation == operation && r.Clients == c);
                    var baseline = results.FirstOrDefault(r => r.Target == "baseline-sqlite" && r.Operation == operation && r.Clients == c);
                    // 9,000/s against 10,000/s prints 0.90. A dash means one side is missing, as
                    // when the baseline was not among the targets.
                    return mine is null || baseline is null ? "-" : (mine.RequestsPerSecond / baseline.RequestsPerSecond).ToString("F2", CultureInfo.InvariantCulture);
                });
                text.AppendLine($"| {target} | {operation} | " + string.Join(" | ", cells) + " |");
            }
        }
        // Covers the measured rounds only; errors during warm-up were dropped with their results.
        var pgErrors = results.Where(r => r.Target == "service-postgres").Sum(r => r.Errors);
        if (results.Any(r => r.Target == "service-postgres"))
            text.AppendLine().AppendLine(CultureInfo.InvariantCulture, $"PostgreSQL (default settings): {pgErrors} errors in all steps.");
        Console.Write(text.ToString());
    }

    /// <summary>One step; <c>CpuMicroseconds</c> is this process's CPU time (client and server together) per request.</summary>
    private sealed record Result(string Target, string Operation, int Clients, double RequestsPerSecond, double P50, double P99, int Errors, int Requests,
        double CpuMicroseconds);

    private sealed record Options(TimeSpan Duration, int[] Clients, int MaxRequests, int SaveBytes, string? Postgres, string[] Targets, string[] Operations,
        int Rounds, TimeSpan WarmUp)
    {
        /// <summary>
        /// Returns null for an unknown flag, a missing or unreadable value or one out of range, and
        /// Main then prints the usage. A repeated flag overrides the earlier one.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            var duration = TimeSpan.FromSeconds(1);
            var rounds = 3;
            var warmUp = TimeSpan.FromSeconds(3);
            int[] clients = [1, 16, 64, 256];
            var maxRequests = 200_000;
            var saveBytes = 4096;
            string[] targets = ["baseline", "sqlite", "postgres"];
            string[] operations = ["login", "read", "update"];
            // TREVALLO_LOAD_PG wins over TREVALLO_TEST_PG, and an empty variable counts as unset.
            // --pg and --no-pg override both, the later of the two winning.
            var pg = Environment.GetEnvironmentVariable("TREVALLO_LOAD_PG") is { Length: > 0 } a ? a
                : Environment.GetEnvironmentVariable("TREVALLO_TEST_PG") is { Length: > 0 } b ? b : null;
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop does not take it for a flag. At the end of
                // the arguments it throws, which the catch below turns into null.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
                try
                {
                    switch (args[i])
                    {
                        case "--seconds": duration = TimeSpan.FromSeconds(double.Parse(Next(), CultureInfo.InvariantCulture)); break;
                        case "--clients": clients = [.. Next().Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture))]; break;
                        case "--max-requests": maxRequests = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--save-bytes": saveBytes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--pg": pg = Next(); break;
                        case "--no-pg": pg = null; break;
                        case "--warm-up": warmUp = TimeSpan.FromSeconds(double.Parse(Next(), CultureInfo.InvariantCulture)); break;
                        case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--targets": targets = Next().Split(','); break;
                        case "--operations": operations = Next().Split(','); break;
                        default: return null;
                    }
                }
                catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
                {
                    return null;
                }
            }
            // RunAsync needs at least one client count and one round, for Max and for the median.
            // Names are compared case-sensitively, so "SQLite" is refused.
            return clients.Length == 0 || clients.Any(c => c < 1) || duration <= TimeSpan.Zero || rounds < 1
                || targets.Except(["baseline", "sqlite", "postgres"]).Any() || operations.Except(["login", "read", "update"]).Any()
                ? null
                : new Options(duration, clients, maxRequests, saveBytes, pg, targets, operations, rounds, warmUp);
        }
    }
}

/// <summary>The three calls, in the service's wire format or the baseline's.</summary>
internal sealed class Api(string loginPath, string readPath, string updatePath, bool service)
{
    /// <summary>
    /// The service has one path for read and update; the HTTP method tells them apart.
    /// </summary>
    public static readonly Api Service = new("v1/login/device", "v1/user-data", "v1/user-data", true);
    public static readonly Api Baseline = new("login", "read", "update", false);

    /// <summary>
    /// Returns the ticket, or null for an error status. A success without a sessionTicket property
    /// throws.
    /// </summary>
    public async Task<string?> LoginAsync(HttpClient http, string deviceId)
    {
        // Declared as object because the two anonymous types differ; the serializer then writes
        // the properties of the runtime type.
        object body = service
            ? new { titleId = "LOAD1", deviceId, deviceModel = "load test", createAccount = true }
            : new { titleId = "LOAD1", deviceId };
        using var response = await http.PostAsync(loginPath, Json(body));
        if (!response.IsSuccessStatusCode)
            return null;
        using var json = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync());
        return json.RootElement.GetProperty("sessionTicket").GetString();
    }

    public async Task<bool> ReadAsync(HttpClient http, string ticket)
    {
        using var request = Request(HttpMethod.Get, readPath, ticket);
        // Completes only once the whole body is buffered, so the measured latency includes its
        // transfer.
        using var response = await http.SendAsync(request);
        await response.Content.CopyToAsync(Stream.Null);
        return response.IsSuccessStatusCode;
    }

    public async Task<bool> UpdateAsync(HttpClient http, string ticket, string save, long n)
    {
        using var request = Request(HttpMethod.Post, updatePath, ticket);
        // Two entries per update. The seconds follow n, so 61 gives "01" and a client's
        // consecutive updates differ in LastSaved while the large value stays the same.
        request.Content = Json(new { data = new Dictionary<string, string> { ["SaveData"] = save, ["LastSaved"] = "12/24/2026 09:00:" + (n % 60).ToString("00", CultureInfo.InvariantCulture) } });
        using var response = await http.SendAsync(request);
        await response.Content.CopyToAsync(Stream.Null);
        return response.IsSuccessStatusCode;
    }

    // With its length, as the game's client sends bodies (not chunked).
    private static ByteArrayContent Json(object body)
    {
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>
    /// A request message can be sent only once, so each call builds a new one, which the caller
    /// disposes. The path is relative to the client's BaseAddress.
    /// </summary>
    private HttpRequestMessage Request(HttpMethod method, string path, string ticket)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Add("X-Session-Ticket", ticket);
        request.Headers.Add("X-Title-Id", "LOAD1");
        return request;
    }
}
