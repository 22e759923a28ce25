namespace HalvoCompanion.Desktop.Tests.Files;

/// <summary>A file on a disk with <paramref name="room"/> bytes free: a write past it lands in part, then fails, as on a disk that fills.</summary>
internal sealed class FillingStream(int room) : MemoryStream
{
    public override void Write(byte[] buffer, int offset, int count)
    {
        int fits = (int)Math.Min(count, Math.Max(0, room - Length));
        base.Write(buffer, offset, fits);
        if (fits < count)
        {
            throw new IOException("No space left on device");
        }
    }

    public string Text => System.Text.Encoding.UTF8.GetString(ToArray());
}
