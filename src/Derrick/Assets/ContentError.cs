using System.Text;

namespace Derrick;

/// <summary>
/// One problem in the content: the file (relative to the content root), the field as a JSON path such as
/// "fields.tiers[2].price" (empty when the whole file is at fault), and what was expected and found.
/// </summary>
public sealed record ContentError(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}

/// <summary>Broken content, reported before play starts. The message lists every error, one a line.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        var text = new StringBuilder();
        text.Append("The content has ").Append(errors.Count).Append(errors.Count == 1 ? " error" : " errors");
        if (Assets.ContentRoot != null)
        {
            text.Append(" (content root ").Append(Assets.ContentRoot).Append(')');
        }
        text.Append(':');
        foreach (var error in errors)
        {
            text.Append('\n').Append("  ").Append(error);
        }
        return text.ToString();
    }
}
