using System.Globalization;

namespace Derrick;

/// <summary>How <see cref="StoreFile.Load"/> found a store's file.</summary>
public enum StoreLoadOutcome
{
    /// <summary>Neither the file nor a readable backup: the store starts empty and saves normally.</summary>
    Empty,

    /// <summary>The file was read.</summary>
    Loaded,

    /// <summary>The file was missing or damaged and the previous generation was read from its backup.</summary>
    Restored,

    /// <summary>Nothing may be written over what stands at the path this session; the reason says why.</summary>
    NotSaving,
}

/// <summary>What <see cref="StoreFile.Load"/> did, and why saving is off when it is.</summary>
public readonly record struct StoreLoad(StoreLoadOutcome Outcome, string? NotSavingReason);

/// <summary>
/// Loads a store's file so that damage never costs more than the last commit: a file that cannot be read is
/// set aside under a time-stamped name (never overwritten), and the generation it replaced, which every commit
/// keeps as its backup (<see cref="AtomicFile.BackupPath"/>), is read in its place.
/// </summary>
public static class StoreFile
{
    /// <summary>
    /// Reads <paramref name="path"/> (at most <paramref name="maximumBytes"/>) into the store through
    /// <paramref name="decode"/>, which replaces what the store holds and returns what is wrong with the bytes as
    /// a whole, or null; whatever it throws counts as damage too, and a failed decode must leave the store empty. Each handled damage is one line in the log,
    /// starting with <paramref name="what"/> ("The settings file"). Temporary files an interrupted commit left are
    /// removed first.
    /// </summary>
    /// <param name="asideName">The file name a damaged file is kept under, from its own name and a time stamp.</param>
    public static StoreLoad Load(string path, long maximumBytes, string what, Func<string, string, string> asideName, Func<byte[], string?> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        string fullPath = Path.GetFullPath(path);
        AtomicFile.RemoveStaleTemporaries(fullPath);
        var read = BoundedFile.Read(fullPath, maximumBytes);
        string damage;
        switch (read.Status)
        {
            case BoundedReadStatus.Read:
                string? problem = TryDecode(decode, read.Bytes);
                if (problem is null) return ReadOnlyChecked(fullPath, what, StoreLoadOutcome.Loaded);
                damage = problem;
                break;
            case BoundedReadStatus.NotRegular:
                return NotSaving($"{what} '{fullPath}' {read.Problem}; nothing will be saved over it this session.");
            case BoundedReadStatus.Missing:
                damage = "";
                break;
            default:
                damage = read.Problem;
                break;
        }

        string? aside = null;
        if (damage.Length > 0)
        {
            aside = MoveAside(fullPath, asideName);
            if (aside is null)
            {
                return NotSaving($"{what} '{fullPath}' could not be read ({damage}) and could not be moved aside; "
                    + "nothing will be saved over it this session, so it is not lost.");
            }
        }

        string backup = AtomicFile.BackupPath(fullPath);
        string found = damage.Length > 0 ? $"{what} '{fullPath}' could not be read ({damage}); kept it as '{aside}'" : $"{what} '{fullPath}' is missing";
        var backupRead = BoundedFile.Read(backup, maximumBytes);
        if (backupRead.Status == BoundedReadStatus.Missing)
        {
            if (damage.Length > 0) Log.Warning(found + " and started empty (there is no backup).");
            return new StoreLoad(StoreLoadOutcome.Empty, null);
        }
        string? backupProblem = backupRead.Status == BoundedReadStatus.Read ? TryDecode(decode, backupRead.Bytes) : backupRead.Problem;
        if (backupProblem is null)
        {
            Log.Warning(found + $"; restored the previous save from its backup '{backup}'.");
            return new StoreLoad(StoreLoadOutcome.Restored, null);
        }
        string? backupAside = backupRead.Status == BoundedReadStatus.NotRegular ? null : MoveAside(backup, asideName);
        Log.Warning(found + $"; its backup '{backup}' could not be read either ({backupProblem})"
            + (backupAside is null ? "" : $", kept it as '{backupAside}'") + "; started empty.");
        return new StoreLoad(StoreLoadOutcome.Empty, null);
    }

    // A file its owner may not write is the owner's way of saying "keep this as it is".
    private static StoreLoad ReadOnlyChecked(string fullPath, string what, StoreLoadOutcome outcome) =>
        AtomicFile.IsReadOnly(fullPath)
            ? NotSaving($"{what} '{fullPath}' is read-only, so nothing is saved over it this session.")
            : new StoreLoad(outcome, null);

    private static StoreLoad NotSaving(string reason)
    {
        Log.Error(reason);
        return new StoreLoad(StoreLoadOutcome.NotSaving, reason);
    }

    // Any exception a decoder lets out is damage in the file, not a fault of the game: a crafted file must never
    // end the start or be saved over.
    private static string? TryDecode(Func<byte[], string?> decode, byte[] bytes)
    {
        try
        {
            return decode(bytes);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            return exception.InnerException is { } inner ? exception.Message + " " + inner.Message : exception.Message;
        }
    }

    /// <summary>Renames the file to a free time-stamped name beside it; returns that name, or null when it could not.</summary>
    private static string? MoveAside(string fullPath, Func<string, string, string> asideName)
    {
#pragma warning disable RS0030 // The kept file is named after the wall time it was set aside at.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string directory = Path.GetDirectoryName(fullPath) ?? "";
        string name = Path.GetFileName(fullPath);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string suffix = attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            string target = Path.Combine(directory, asideName(name, stamp + suffix));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(fullPath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name between the check and the move; try the next one.
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
