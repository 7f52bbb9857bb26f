using Quillfern.Framework.Numeric;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Game.Progression;

// Shared handling of stored progress that cannot be read: say so, keep the text, go on from the default.
public static class StoredRecords
{
    public const string BACKUP_SUFFIX = Vesk.Engine.Storage.SqliteKeyValueStore.KeptAsideSuffix;

    /// <summary>
    /// Logs the fault naming <paramref name="key"/> and copies <paramref name="text"/> to a backup key
    /// ("Money.unreadable", then "Money.unreadable.2" … so an older backup is never overwritten).
    /// Returns the backup key.
    /// </summary>
    public static string KeepUnreadable(IKeyValueStore store, Logger? log, string tag, string key, string text, string reason)
    {
        string backup = KeepAside(store, key, text);
        log?.Error($"[{tag}] Stored value under '{key}' is unreadable ({reason}); it was kept under '{backup}' and the default is used.");
        store.Notices.Add($"Part of your save could not be read ({key}) and no backup holds a good copy; "
            + $"it was kept aside under '{backup}' and starts again from the beginning.");
        return backup;
    }

    /// <summary>
    /// A stored text that cannot be read: kept aside as <see cref="KeepUnreadable"/> does, then taken from the
    /// newest backup whose copy <paramref name="readable"/> accepts and written back. Returns that text, or
    /// null when no backup holds one (the caller goes on from the default; the fault is logged either way).
    /// </summary>
    public static string? RecoverOrKeepAside(IKeyValueStore store, Logger? log, string tag, string key, string text, string reason,
        Func<string, bool> readable)
    {
        ArgumentNullException.ThrowIfNull(readable);
        return (string?)Recover(store, log, tag, key, text, reason, v => v is string t && readable(t), good => store.SetString(key, (string)good));
    }

    /// <summary>
    /// As <see cref="RecoverOrKeepAside"/> for a value the game stores as a whole number: the unreadable
    /// <paramref name="text"/> is kept aside and the newest backup's whole number that
    /// <paramref name="readable"/> accepts is written back and returned; null when no backup holds one.
    /// </summary>
    public static int? RecoverIntOrKeepAside(IKeyValueStore store, Logger? log, string tag, string key, string text, string reason,
        Func<int, bool> readable)
    {
        ArgumentNullException.ThrowIfNull(readable);
        return (int?)Recover(store, log, tag, key, text, reason, v => v is int n && readable(n), good => store.SetInt(key, (int)good));
    }

    private static object? Recover(IKeyValueStore store, Logger? log, string tag, string key, string text, string reason,
        Func<object, bool> accept, Action<object> writeBack)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.RecoverFromBackups(key, accept) is not { } found)
        {
            KeepUnreadable(store, log, tag, key, text, reason);
            return null;
        }
        string backup = KeepAside(store, key, text);
        writeBack(found.Value);
        log?.Error($"[{tag}] Stored value under '{key}' is unreadable ({reason}); it was kept under '{backup}' and the value "
            + $"was taken from the backup {found.Backup}.");
        return found.Value;
    }

    private static string KeepAside(IKeyValueStore store, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(store);
        string backup = key + BACKUP_SUFFIX;
        for (int n = 2; store.HasKey(backup) && store.GetString(backup, "\0") != text; n++)
            backup = $"{key}{BACKUP_SUFFIX}.{n}";
        store.SetString(backup, text);
        return backup;
    }

    /// <summary>
    /// A balance as stored text: the short save string when it reads back exactly ("0", "150"), otherwise
    /// the full-precision form, so a balance never changes across a restart. Both read with Parse.
    /// </summary>
    public static string BalanceText(BigDouble value)
    {
        string shortText = BigDoubleTools.ToSaveString(value);
        if (BigDouble.TryParse(shortText, out var back) && SameBits(back, value)) return shortText;
        return BigDoubleTools.ToSaveStringRoundTrip(value);
    }

    /// <summary>Reads a stored balance; false for text that is not a finite number of zero or more.</summary>
    public static bool TryReadBalance(string text, out BigDouble value, out string reason)
    {
        if (!BigDouble.TryParse(text, out value) && !BigDoubleTools.TryFromSaveString(text, out value))
        {
            reason = "not a number";
            return false;
        }
        if (BigDouble.IsNaN(value) || BigDouble.IsInfinity(value) || double.IsInfinity(value.Mantissa))
        {
            reason = "not a finite number";
            value = BigDouble.Zero;
            return false;
        }
        if (value < BigDouble.Zero)
        {
            reason = "negative";
            value = BigDouble.Zero;
            return false;
        }
        reason = "";
        return true;
    }

    private static bool SameBits(BigDouble a, BigDouble b) =>
        a.Exponent == b.Exponent && BitConverter.DoubleToInt64Bits(a.Mantissa) == BitConverter.DoubleToInt64Bits(b.Mantissa);
}
