/*
 * Runs the embedded backend against a database file and checks its answers, stored rows and
 * handling of unusable files. A client does its work on a worker and posts answers to the engine's
 * main-thread queue, so the helpers run frames until a callback fires. Login and Outcome turn the
 * two callbacks into one result, and Rows reads the file through a separate connection. Clients
 * made through Client are remembered and closed before the folder is deleted.
 */
using Microsoft.Data.Sqlite;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Game.Backend;

namespace Vesk.Tests.Game;

/// <summary>The embedded backend on a real SQLite file in a temporary data folder; no game statics involved.</summary>
public sealed class BackendTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// empty folder, engine and client list.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-backend-").FullName;
    private readonly GameEngine _engine = new();
    private readonly List<EmbeddedBackend> _clients = new();

    public void Dispose()
    {
        // Clients go first because an open database file can stop the folder from being deleted.
        // Several tests have already disposed their client, so EmbeddedBackend.Dispose has to
        // accept a second call.
        foreach (var c in _clients) c.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string DatabasePath => Path.Combine(_folder, EmbeddedBackend.FileName);

    private EmbeddedBackend Client(string title = "vesk", string? folder = null)
    {
        var client = new EmbeddedBackend(folder ?? _folder, _engine.MainThread, _engine.Log) { TitleId = title };
        _clients.Add(client);
        return client;
    }

    /// <summary>Runs frames (which drain the main-thread queue) until an answer came; the worker needs real time.</summary>
    private T Await<T>(Action<Action<T>> call) where T : class
    {
        // Null means that no answer has come yet, which is why T is limited to reference types.
        T? answer = null;
        call(a => answer = a);
        // The limit is wall-clock time, not game time, because the worker does not advance with
        // the frames. A backend that never answers fails the test after ten seconds instead of
        // hanging it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (answer == null && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            _engine.RunFrame(1f / 60f);
        }
        return answer ?? throw new TimeoutException("the backend did not answer");
    }

    /// <summary>
    /// Both callbacks feed the same Await as plain objects. An error is not a BackendLogin, so the
    /// cast gives null and the test stops here rather than at a later, less clear assertion.
    /// </summary>
    private BackendLogin Login(EmbeddedBackend c, string id, bool create = true) => Await<object>(done =>
        c.LoginWithCustomId(id, create, l => done(l), e => done(e))) as BackendLogin
        ?? throw new Xunit.Sdk.XunitException("login failed");

    /// <summary>
    /// Gives null for success and the error otherwise: the success callback delivers the string
    /// "ok", which the cast turns into null. Having no answer is not a success, since Await then
    /// throws.
    /// </summary>
    private BackendError? Outcome(Action<Action?, Action<BackendError>?> call)
    {
        var answer = Await<object>(done => call(() => done("ok"), e => done(e)));
        return answer as BackendError;
    }

    private List<object?[]> Rows(string sql)
    {
        // Read-only, so a check cannot change what it inspects. Without pooling, disposing the
        // connection really closes the file, which would otherwise stay open when the folder is
        // deleted.
        using var c = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            // Database nulls become C# nulls so expected rows can be written as plain literals.
            // SQLite integers arrive as long, hence 2L in the account test.
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    [Fact]
    public void AccountsAreMadeOnceKeptInTheDataFolderAndSeparatedByTitle()
    {
        var first = Client();
        var made = Login(first, "device-1");
        Assert.True(made.NewlyCreated);
        Assert.True(first.IsLoggedIn);
        // Closing the first client means the second can find the account only in the file, not in
        // shared memory.
        first.Dispose();

        var again = Login(Client(), "device-1", create: false);
        var otherTitle = Login(Client("other"), "device-1");

        Assert.Equal(made.PlayerId, again.PlayerId);
        Assert.False(again.NewlyCreated);
        Assert.NotEqual(made.PlayerId, otherTitle.PlayerId);
        // The creating login and the repeated one make 2. The login under "other" belongs to
        // another title's row, and a single result row shows that the repeat added no second
        // account.
        Assert.Equal([[2L]], Rows("SELECT login_count FROM accounts WHERE title_id = 'vesk'"));
    }

    [Fact]
    public void AnswersArriveOnlyThroughTheMainThreadQueue()
    {
        var client = Client();
        // No managed thread has the id -1, so the value shows that the callback has not run yet.
        int thread = -1;
        client.LoginWithCustomId("device-1", true, _ => thread = Environment.CurrentManagedThreadId, e => Assert.Fail(e.Message));
        client.Dispose(); // lets the worker finish the request; the answer waits in the queue

        // The request is finished but no frame has run: the callback is still waiting, and the
        // login state has not changed either. One frame then delivers both, on the test's own
        // thread.
        Assert.Equal(-1, thread);
        Assert.False(client.IsLoggedIn);
        Assert.Equal(1, _engine.MainThread.Pending);
        _engine.RunFrame(0.01f);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(client.IsLoggedIn);
    }

    /// <summary>
    /// Each row names a case that the switch in the test turns into a call, followed by the
    /// expected code and the start of the message. A new row needs a matching switch case; without
    /// one no request is made and Await times out.
    /// </summary>
    public static TheoryData<string, BackendErrorCode, string> Refusals => new()
    {
        { "empty title", BackendErrorCode.InvalidRequest, "the backend title identifier is empty" },
        { "empty custom id", BackendErrorCode.InvalidRequest, "the custom player identifier is empty" },
        { "unknown id without create", BackendErrorCode.AccountNotFound, "no account for the custom identifier 'nobody' in title 'vesk'" },
        { "user data before login", BackendErrorCode.NotLoggedIn, "no player is logged in" },
        { "event before login", BackendErrorCode.NotLoggedIn, "no player is logged in" },
        { "event without a name", BackendErrorCode.InvalidRequest, "a player event needs a name" },
        { "after shutdown", BackendErrorCode.Unavailable, "the backend is shut down" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void BadRequestsGetAnErrorWithAMessage(string request, BackendErrorCode code, string message)
    {
        var c = Client(request == "empty title" ? "" : "vesk");
        var error = Outcome((ok, fail) =>
        {
            switch (request)
            {
                case "empty title": c.LoginWithCustomId("device-1", true, _ => ok!(), fail!); break;
                case "empty custom id": c.LoginWithCustomId("", true, _ => ok!(), fail!); break;
                case "unknown id without create": c.LoginWithCustomId("nobody", false, _ => ok!(), fail!); break;
                case "user data before login": c.UpdateUserData(new Dictionary<string, string> { ["Stats"] = "{}" }, ok, fail); break;
                case "event before login": c.WritePlayerEvent("START", null, ok, fail); break;
                case "event without a name": c.WritePlayerEvent("", null, ok, fail); break;
                // The request is made after the client is closed. Its refusal must still reach the
                // callback, which Await can see because the engine and its queue outlive the
                // client.
                case "after shutdown": c.Dispose(); c.LoginWithCustomId("device-1", true, _ => ok!(), fail!); break;
            }
        });

        Assert.NotNull(error);
        Assert.Equal(code, error.Code);
        // Only the beginning is compared, so a message may go on with further detail.
        Assert.StartsWith(message, error.Message);
        Assert.False(c.IsLoggedIn);
    }

    [Fact]
    public void UserDataIsReplacedByKeyAndEventsAreAppendedWithTheirBodies()
    {
        var c = Client();
        var player = Login(c, "device-1").PlayerId;
        Assert.Null(Outcome((ok, fail) => c.UpdateUserData(new Dictionary<string, string> { ["Stats"] = """{"a":1}""" }, ok, fail)));
        // Sends one known key and one new one: "Stats" must be overwritten and "More" added,
        // leaving two rows instead of three.
        Assert.Null(Outcome((ok, fail) => c.UpdateUserData(new Dictionary<string, string> { ["Stats"] = """{"a":2}""", ["More"] = "[]" }, ok, fail)));
        // Covers an integer, a string and a BigDouble, which is expected in the stored JSON as an
        // object with Mantissa and Exponent.
        var body = new Dictionary<string, object?> { ["stage"] = 3, ["weaponName"] = "long_sword", ["walletGold"] = new BigDouble(1.5, 12) };
        Assert.Null(Outcome((ok, fail) => c.WritePlayerEvent("STAGE_WIN", body, ok, fail)));
        body["stage"] = 4; // the event keeps what it was given at the call
        Assert.Null(Outcome((ok, fail) => c.WritePlayerEvent("OPTIONS", null, ok, fail)));

        Assert.Equal([["More", "[]"], ["Stats", """{"a":2}"""]], Rows($"SELECT key, value FROM user_data WHERE player_id = '{player}' ORDER BY key"));
        Assert.Equal(
            [["STAGE_WIN", """{"stage":3,"weaponName":"long_sword","walletGold":{"Mantissa":1.5,"Exponent":12}}"""], ["OPTIONS", null]],
            Rows("SELECT name, body FROM player_events ORDER BY id"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign")]
    public void ADamagedOrForeignDatabaseIsSetAsideAndANewOneStarted(string kind)
    {
        // A fixed byte pattern (0, 7, 14 and so on, wrapping at 256) that does not begin with
        // SQLite's file header, so the file cannot be opened as a database.
        if (kind == "garbage") File.WriteAllBytes(DatabasePath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        else
        {
            // The other case is a valid SQLite file with somebody else's table. The connection
            // closes at the end of this block, before the bytes are read for comparison.
            using var c = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "CREATE TABLE notes (t TEXT); INSERT INTO notes VALUES ('keep me');";
            command.ExecuteNonQuery();
        }
        var original = File.ReadAllBytes(DatabasePath);

        Assert.True(Login(Client(), "device-1").NewlyCreated);
        _engine.RunFrame(0.01f);

        // Searches subfolders too, so the test does not depend on how the quarantine folder is
        // arranged inside. Exactly one file must be there, byte for byte the old one.
        var moved = Directory.GetFiles(Path.Combine(_folder, "quarantine"), EmbeddedBackend.FileName, SearchOption.AllDirectories);
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(moved)));
        var error = Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith($"[Backend] The local backend database {DatabasePath} could not be read (", error);
    }

    [Fact]
    public void AFolderThatCannotHoldTheDatabaseFailsRequestsWithoutTouchingAnything()
    {
        // A plain file stands at the path given as the data folder, so no database can be created
        // below it. Its text is compared at the end to show that it was not replaced.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var c = Client(folder: blocker);

        var error = Outcome((ok, fail) => c.LoginWithCustomId("device-1", true, _ => ok!(), fail!));

        Assert.Equal(BackendErrorCode.Unavailable, error!.Code);
        Assert.StartsWith("the local backend database cannot be used: ", error.Message);
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void ALockedDatabaseFailsTheLoginAtOnceWithItsReason()
    {
        // Creates the database first, so the later client meets a lock on a finished file and not
        // a missing one.
        Login(Client(), "device-1");
        using var holder = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            // The exclusive transaction is never committed; it keeps other connections out until
            // holder is disposed at the end of the test.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        // Another copy of the client, as a second game would open it (well inside the answer wait, not 30 s).
        var error = Outcome((ok, fail) => Client().LoginWithCustomId("device-1", true, _ => ok!(), fail!));
        Assert.Equal(BackendErrorCode.Unavailable, error!.Code);
        Assert.Contains("locked", error.Message);
    }

    [Fact]
    public void ADatabaseOfANewerVersionIsRefusedAndLeftAsItWas()
    {
        Login(Client(), "device-1");
        // All connections must be closed before the version is changed and the bytes are taken, so
        // that nothing but the refused client could alter the file afterwards.
        foreach (var c in _clients) c.Dispose();
        using (var c = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            // user_version is an integer that SQLite keeps in the database header for the
            // application's own use. The assertions below expect 5 to count as newer than this
            // client supports.
            command.CommandText = "PRAGMA user_version = 5";
            command.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(DatabasePath);
        Assert.Contains("newer version", EmbeddedBackend.NewerVersionProblem(_folder));

        var error = Outcome((ok, fail) => Client().LoginWithCustomId("device-1", true, _ => ok!(), fail!));

        Assert.Contains("newer version", error!.Message);
        Assert.Equal(before, File.ReadAllBytes(DatabasePath));
        // Unlike a damaged file, a newer one must stay in place, so no quarantine folder may
        // appear.
        Assert.False(Directory.Exists(Path.Combine(_folder, "quarantine")));
    }
}
