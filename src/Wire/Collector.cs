namespace Vesk.Wire;

/// <summary>
/// One POST to the analytics collector. The game keeps <see cref="batchId"/> the same for every retry of the
/// same rows, and each event's <see cref="CollectorEvent.uid"/> never changes, so a collector that stores
/// by uid stores a retried batch once. Sent with "Authorization: Bearer TOKEN" when a token is set.
/// </summary>
/// <remarks>
/// Answers: 2xx takes the whole batch; 401 (token not known yet), 408, 429, 5xx and no answer are retried with
/// back-off; any other 4xx rejects the batch for good (the game sets it aside and goes on). The answer's body
/// is not read beyond a few kilobytes.
/// </remarks>
public sealed record CollectorBatch(string batchId, string installId, string gameVersion, string platform, IReadOnlyList<CollectorEvent> events)
{
    public const int ProtocolVersion = 1;
    public int protocol { get; init; } = ProtocolVersion;
}

/// <summary>One event as the collector receives it. <see cref="id"/> is the row in the sender's own file.</summary>
public sealed record CollectorEvent(long id, string uid, string session, string at, string kind, string name, string eventId, string? status,
    string? adAction, string? adType, string? network, string? placement, string source, int stage);
