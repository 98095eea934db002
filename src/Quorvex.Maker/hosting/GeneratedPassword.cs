using System.Security.Cryptography;

namespace Quorvex.Maker.Hosting;

/// <summary>A password made for the maker at the first start of a server a game started: 20 letters and digits, easy to type.</summary>
internal static class GeneratedPassword
{
    // No 0/o, 1/l/i: the maker copies it from a terminal.
    private const string Alphabet = "abcdefghjkmnpqrstuvwxyz23456789";

    public static string Make()
    {
        var text = RandomNumberGenerator.GetString(Alphabet, 20);
        return string.Join('-', text.Chunk(5).Select(c => new string(c)));
    }
}
