namespace Dicewyn.Server.Accounts;

/// <summary>
/// The address form the registration dialog checks, read in one pass with no backtracking (a pattern with
/// look-arounds could be made to take its whole time-out on crafted input), and without regard to case.
/// Local part: quoted, or a letter or digit at both ends with single dots inside. Domain: a bracketed
/// IPv4 address, or labels ending in a last label of 2 to 24 letters, digits or hyphens.
/// </summary>
public static class EmailAddress
{
    private const string LocalSymbols = "-!#$%&'*+/=?^`{}|~";

    public static bool IsValid(ReadOnlySpan<char> text)
    {
        int at;
        if (text.Length > 0 && text[0] == '"')
        {
            at = QuotedLocalEnd(text);
        }
        else
        {
            at = text.IndexOf('@');
            if (at <= 0 || !IsPlainLocal(text[..at]))
            {
                return false;
            }
        }
        return at > 0 && at < text.Length - 1 && IsDomain(text[(at + 1)..]);
    }

    // The first unescaped closing quote that is followed by '@', with at least one character inside.
    private static int QuotedLocalEnd(ReadOnlySpan<char> text)
    {
        for (var i = 2; i + 1 < text.Length; i++)
        {
            if (text[i] == '"' && text[i + 1] == '@' && text[i - 1] != '\\')
            {
                return i + 1;
            }
        }
        return -1;
    }

    private static bool IsPlainLocal(ReadOnlySpan<char> local)
    {
        if (!char.IsAsciiLetterOrDigit(local[0]) || !char.IsAsciiLetterOrDigit(local[^1]))
        {
            return false;
        }
        for (var i = 1; i < local.Length; i++)
        {
            var c = local[i];
            if (c == '.' ? local[i - 1] == '.' : !(IsWordChar(c) || LocalSymbols.Contains(c, StringComparison.Ordinal)))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsDomain(ReadOnlySpan<char> domain)
    {
        if (domain[0] == '[')
        {
            return IsBracketedIpv4(domain);
        }
        var last = domain.LastIndexOf('.');
        if (last <= 0 || !IsLastLabel(domain[(last + 1)..]))
        {
            return false;
        }
        foreach (var range in domain[..last].Split('.'))
        {
            var label = domain[..last][range];
            if (label.Length == 0 || !char.IsAsciiLetterOrDigit(label[0]))
            {
                return false;
            }
            foreach (var c in label)
            {
                if (c != '-' && !IsWordChar(c))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool IsLastLabel(ReadOnlySpan<char> label)
    {
        if (label.Length is < 2 or > 24 || !char.IsAsciiLetterOrDigit(label[0]) || !char.IsAsciiLetterOrDigit(label[^1]))
        {
            return false;
        }
        foreach (var c in label)
        {
            if (c != '-' && !char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsBracketedIpv4(ReadOnlySpan<char> domain)
    {
        if (domain.Length < 9 || domain[^1] != ']')
        {
            return false;
        }
        var parts = 0;
        foreach (var range in domain[1..^1].Split('.'))
        {
            var part = domain[1..^1][range];
            parts++;
            if (part.Length is < 1 or > 3)
            {
                return false;
            }
            foreach (var c in part)
            {
                if (!char.IsAsciiDigit(c))
                {
                    return false;
                }
            }
        }
        return parts == 4;
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';
}
