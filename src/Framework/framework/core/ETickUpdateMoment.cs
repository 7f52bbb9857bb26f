namespace Quillfern.Framework.Core;

/// <summary>When a <see cref="TickMaster"/> callback runs.</summary>
public enum ETickUpdateMoment
{
    EachFrame = 0,
    EachFixedStep = 1,
    /// <summary>Each frame, after all regular per-frame work.</summary>
    AfterEachFrame = 2,
}

/// <summary>What a repeated one-shot request for a callback that is still pending does.</summary>
public enum EStackMethod
{
    /// <summary>The pending request restarts its countdown with the new count.</summary>
    UseLastAdded = 0,
    /// <summary>The new request is dropped.</summary>
    IgnoreSubsequents = 1,
}
