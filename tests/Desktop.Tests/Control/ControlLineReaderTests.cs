/*
 * Feeds byte chunks to a ControlLineReader through a fake stream and compares the lines and
 * refusals it returns with the expected list. Each case sets where the reads are cut, since a line
 * may span several reads and one read may hold several lines. The loop takes lines until the
 * reader reports the end, so an unfinished last line must not show up in the list.
 */
using System.Text;
using HalvoCompanion.Desktop.Control;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>A connection's bytes cut into lines: the bound, broken text, and a stream that ends in the middle of a line.</summary>
public class ControlLineReaderTests
{
    private const int Bound = ControlLineReader.MaxLineBytes;
    /// <summary>
    /// The loop in the test puts "refused: " in front, while the closing ": refused" belongs to the
    /// reader's own message.
    /// </summary>
    private const string TooLong = "refused: the line is longer than 65536 bytes (64 KiB): refused";

    /// <summary>
    /// Forty reads of 8192 bytes make 327680, five times the bound, yet give one refusal, and the
    /// line after it is still read.
    /// </summary>
    public static TheoryData<string, byte[][], string[]> Streams => new()
    {
        // name, what the client sends in the reads the app makes, what the app reads
        { "lines in one read", [B("get scene\nstep 2\n")], ["get scene", "step 2"] },
        { "a line over several reads", [B("get "), B("sce"), B("ne\nst"), B("ep\n")], ["get scene", "step"] },
        { "a carriage return before the newline", [B("quit\r\n")], ["quit"] },
        { "an empty line", [B("\n")], [""] },
        { "the end in the middle of a line", [B("step 1\nqui")], ["step 1"] },
        { "exactly the bound", [B(new string('a', Bound) + "\n")], [new string('a', Bound)] },
        { "one byte over, then a line", [B(new string('a', Bound + 1) + "\nget frame\n")], [TooLong, "get frame"] },
        { "far over, in many reads", [.. Enumerable.Repeat(B(new string('a', 8192)), 40), B("\nquit\n")], [TooLong, "quit"] },
        { "over the bound and never ended", [B(new string('a', Bound * 2))], [] },
        { "bytes that are not UTF-8", [[0x67, 0xFF, 0x0A], B("get scene\n")], ["refused: the line is not UTF-8 text: refused", "get scene"] },
        { "Japanese text", [B("expect log \"が選択\"\n")], ["expect log \"が選択\""] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void A_stream_reads_as_its_whole_lines_and_refusals(string name, byte[][] reads, string[] lines)
    {
        var reader = new ControlLineReader(new ChunkStream(reads));
        var read = new List<string>();

        for (var line = reader.Next(); !line.IsEnd; line = reader.Next())
        {
            // A null Text marks a refused line; an empty line has the text "" and so stays
            // distinct from a refusal.
            read.Add(line.Text ?? "refused: " + line.Refusal);
        }

        // Names the case and shortens long lines, or a failure at the bound would print 65536
        // characters.
        Assert.True(lines.SequenceEqual(read), $"{name}: read [{string.Join(" | ", read.Select(Shorten))}]");
    }

    private static byte[] B(string text) => Encoding.UTF8.GetBytes(text);

    private static string Shorten(string text) => text.Length > 60 ? $"{text[..20]}… ({text.Length})" : text;

    /// <summary>Hands out its chunks one read at a time, as a socket hands out what has arrived.</summary>
    private sealed class ChunkStream(byte[][] chunks) : Stream
    {
        private int _chunk;
        private int _at;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Zero bytes is how a stream reports its end, so no chunk in a case may be empty: it
            // would end the stream early.
            if (_chunk >= chunks.Length)
            {
                return 0;
            }

            // Never crosses into the next chunk. With a 4096-byte buffer, an 8192-byte chunk would
            // take two reads, _at going from 0 to 4096 and then back to 0 as _chunk moves on.
            int n = Math.Min(count, chunks[_chunk].Length - _at);
            Array.Copy(chunks[_chunk], _at, buffer, offset, n);
            _at += n;
            if (_at == chunks[_chunk].Length)
            {
                _chunk++;
                _at = 0;
            }

            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
