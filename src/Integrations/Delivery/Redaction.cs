using System.Text;
using System.Text.RegularExpressions;

namespace Tinmarsh.Orrery.Integrations.Delivery;

/// <summary>
/// What of a URL or a receiver's answer may reach the log: a URL without its user name and password, an answer
/// cut short with whatever looks like a credential masked. A receiver that refuses a token often quotes it back.
/// </summary>
public static partial class Redaction
{
    /// <summary>Characters of a receiver's answer the log shows at most.</summary>
    public const int LongestExcerpt = 200;

    /// <summary>What stands in place of a masked value.</summary>
    public const string Mask = "***";

    /// <summary>
    /// <paramref name="text"/> with the user information of any URL in it replaced by the mask, whether or not the
    /// URL parses: <c>http://user:pw@host</c> becomes <c>http://***@host</c> (an address such as
    /// <c>someone@example.com</c> is masked alike).
    /// </summary>
    public static string WithoutUserInfo(string text) => UserInfo().Replace(text, "${scheme}" + Mask + "@");

    /// <summary>
    /// The start of <paramref name="answer"/>, at most <see cref="LongestExcerpt"/> characters on one line, with
    /// credentials masked: the <paramref name="known"/> secrets (the headers this program sends) wherever they
    /// appear, values after a word such as token, key, password or authorization, schemes such as Bearer, URL
    /// user information, and long runs of letters and digits that look like keys.
    /// </summary>
    public static string Excerpt(string answer, IEnumerable<string> known)
    {
        var text = answer.ReplaceLineEndings(" ").Trim();
        foreach (var secret in known)
        {
            if (secret.Length >= 4)
            {
                text = text.Replace(secret, Mask, StringComparison.Ordinal);
            }
        }

        text = WithoutUserInfo(text);
        text = Scheme().Replace(text, "${scheme} " + Mask);
        text = NamedValue().Replace(text, static m => m.Groups["name"].Value + (m.Groups["quoted"].Success ? "\"" + Mask + "\"" : Mask));
        text = LongRun().Replace(text, static m => LooksLikeKey(m.Value) ? Mask : m.Value);
        return text.Length > LongestExcerpt ? text[..LongestExcerpt] + "…" : text;
    }

    /// <summary>The values of the headers sent, and their parts after a scheme word, as <see cref="Excerpt"/> masks them.</summary>
    internal static IEnumerable<string> SecretsOf(IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        foreach (var (_, value) in headers)
        {
            yield return value;
            var space = value.IndexOf(' ', StringComparison.Ordinal);
            if (space > 0)
            {
                yield return value[(space + 1)..].Trim();
            }
        }
    }

    private static bool LooksLikeKey(string run)
    {
        bool letter = false, digit = false;
        foreach (var c in run)
        {
            letter |= char.IsAsciiLetter(c);
            digit |= char.IsAsciiDigit(c);
        }

        return letter && digit;
    }

    /// <summary>Base64 of <c>user:password</c>, as the Basic scheme sends them.</summary>
    internal static string BasicCredentials(string user, string password) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + password));

    // The scheme is kept when it is written with "//"; "user:pw@host", mistyped without one, loses "user:pw" whole.
    [GeneratedRegex(@"(?<scheme>(?:[A-Za-z][A-Za-z0-9+.\-]*:)?//)?[^/\s@?#'""]*@")]
    private static partial Regex UserInfo();

    [GeneratedRegex(@"(?<scheme>\b(?:Bearer|Basic|Digest|Token|ApiKey))\s+[A-Za-z0-9._~+/=\-]{4,}", RegexOptions.IgnoreCase)]
    private static partial Regex Scheme();

    [GeneratedRegex(
        @"(?<name>""?[\w.\-]*(?:token|secret|password|passwd|pwd|api[_\-]?key|apikey|auth\w*|credential\w*|session\w*|signature|cookie|key)""?\s*[:=]\s*)(?:(?<quoted>""[^""]*"")|[^\s,;&}\]""]+)",
        RegexOptions.IgnoreCase)]
    private static partial Regex NamedValue();

    [GeneratedRegex(@"[A-Za-z0-9_\-+/=.]{24,}")]
    private static partial Regex LongRun();
}
