namespace Vesk.Wire;

// The game's backend calls to the studio's server, under /v1. Every call but login carries
// "Authorization: Bearer TOKEN" with the session token the login answered.

/// <summary>POST /v1/login: finds the player of <see cref="customId"/> in the title, or makes one when asked.</summary>
public sealed record LoginRequest(string titleId, string customId, bool createAccount);

/// <summary>The answer to a login. The token is shown once, here; the server keeps only its hash.</summary>
public sealed record LoginAnswer(string playerId, bool newlyCreated, string sessionToken);

/// <summary>PUT /v1/user-data stores each key → JSON text on the token's player; GET answers them all.</summary>
public sealed record UserData(IReadOnlyDictionary<string, string> data);

/// <summary>
/// POST /v1/events: one player event. <see cref="eventId"/> is made once by the sender and kept for every
/// retry, so the server stores the event once. <see cref="body"/> is a JSON object as text, or null.
/// </summary>
public sealed record PlayerEvent(string eventId, string name, string? body, string at);

/// <summary>What a refused call answers: a stable code and a sentence for the log (never a secret).</summary>
public sealed record ErrorAnswer(string code, string message)
{
    public const string InvalidRequest = "invalid_request";
    public const string Unauthorized = "unauthorized";
    public const string UnknownTitle = "unknown_title";
    public const string AccountNotFound = "account_not_found";
    public const string TooLarge = "too_large";
    public const string RateLimited = "rate_limited";
    public const string Unavailable = "unavailable";
}
