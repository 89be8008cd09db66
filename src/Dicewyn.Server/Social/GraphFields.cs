using System.Globalization;
using System.Text.RegularExpressions;

namespace Dicewyn.Server.Social;

/// <summary>
/// The <c>fields</c> of a graph request, such as <c>id,name,picture.width(100).height(100)</c>: the names
/// the answer holds and the picture's size.
/// </summary>
public sealed partial record GraphFields(IReadOnlySet<string> Names, int PictureSize)
{
    public const int DefaultPictureSize = 50;
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal) { "id", "name", "picture" };

    [GeneratedRegex("^(?<name>[a-z_]+)(?:\\.(?<modifier>width|height)\\((?<value>[0-9]{1,4})\\))*\\z", RegexOptions.CultureInvariant)]
    private static partial Regex Field();

    /// <summary>The fields asked for, or null with the reason when one is unknown or malformed.</summary>
    public static (GraphFields? Fields, string? Problem) Parse(string? text, string defaults)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        int? asked = null;
        foreach (var part in (string.IsNullOrWhiteSpace(text) ? defaults : text).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var match = Field().Match(part);
            if (!match.Success || !Known.Contains(match.Groups["name"].Value))
            {
                return (null, $"Unknown or malformed field '{part}'; known are id, name and picture.width(N).height(N)");
            }
            names.Add(match.Groups["name"].Value);
            foreach (Capture value in match.Groups["value"].Captures)
            {
                asked = Math.Max(asked ?? 0, int.Parse(value.Value, CultureInfo.InvariantCulture));
            }
        }
        return (new GraphFields(names, Math.Clamp(asked ?? DefaultPictureSize, SocialPicture.MinSize, SocialPicture.MaxSize)), null);
    }
}
