using System.Globalization;

namespace Plumo.SaveSystem;

/// <summary>Keeps a save file that could not be read beside it, so writing a fresh one loses nothing.</summary>
internal static class UnreadableSaveFile
{
    /// <summary>Renames the file at <paramref name="path"/> to a free time-stamped name; null when it could not.</summary>
    public static string? MoveAside(string path)
    {
#pragma warning disable RS0030 // The kept file is named after the wall time it was set aside at.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string suffix = attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            string target = $"{path}.unreadable-{stamp}{suffix}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
