namespace HalvoCompanion.Platform.Input;

/// <summary>A four-character format code: the characters packed with the first in the highest byte.</summary>
public readonly record struct FourCC(int Code)
{
    public FourCC(char a, char b, char c, char d)
        : this((a << 24) | (b << 16) | (c << 8) | d)
    {
    }

    public override string ToString() => string.Create(4, Code, static (span, code) =>
    {
        span[0] = (char)((code >> 24) & 0xFF);
        span[1] = (char)((code >> 16) & 0xFF);
        span[2] = (char)((code >> 8) & 0xFF);
        span[3] = (char)(code & 0xFF);
    });
}
