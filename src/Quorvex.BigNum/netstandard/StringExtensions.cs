namespace System;

/// <summary>The span overloads .NET 6 added to <see cref="string"/>.</summary>
internal static class StringExtensions
{
    /// <summary>Copies the string into the span; throws when the span is too short, as .NET 6's does.</summary>
    public static void CopyTo(this string source, Span<char> destination)
    {
        source.AsSpan().CopyTo(destination);
    }

    extension(string)
    {
        /// <summary>The interpolated text formatted with the provider's conventions.</summary>
        public static string Create(IFormatProvider? provider, FormattableString text)
        {
            return text.ToString(provider);
        }
    }
}
