using System.Formats.Nrbf;
using System.Text.Json;

namespace Crudemont.Tests.Durability;

/// <summary>The save store's file as it lies on disk, read with nothing of the store's own code.</summary>
internal static class SaveFile
{
    /// <summary>Throws when the file is neither a whole binary record graph nor whole JSON; an absent file is fine.</summary>
    public static void MustParse(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        byte[] bytes = File.ReadAllBytes(path);
        if (NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            using var stream = new MemoryStream(bytes, writable: false);
            _ = NrbfDecoder.Decode(stream);
        }
        else
        {
            using var _ = JsonDocument.Parse(bytes);
        }
    }
}
