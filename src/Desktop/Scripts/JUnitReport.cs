/*
 * Builds the report in one forward pass over a single XmlWriter, which Write opens and hands to
 * the helpers. Counts puts the same totals on the outer and inner suite elements, then TestCase
 * adds one element per outcome in list order. An element's attributes must be written before its
 * children, so the totals are worked out first. Script output goes through Clean, because the
 * writer throws on characters XML forbids.
 */
using HalvoCompanion.Desktop.Files;
using System.Globalization;
using System.Text;
using System.Xml;

namespace HalvoCompanion.Desktop.Scripts;

/// <summary>
/// The outcomes of a run of scripts as JUnit XML, which CI systems read: one test suite for the folder, one test
/// case per file, a failed one with a failure naming each line that did not hold (<c>file:line</c>, and what was
/// seen), and each file's output beside it.
/// </summary>
internal static class JUnitReport
{
    /// <summary>Writes the report; <see cref="IOException"/> with the reason when the file cannot be written.</summary>
    public static void Write(string path, string suite, IReadOnlyList<WorkerOutcome> outcomes, TimeSpan time)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false) };
        try
        {
            // Disposed at the end of the try block, so an error while flushing the last of the
            // file still reaches the catches below.
            using var writer = XmlWriter.Create(OutputFile.CheckPlace(path), settings);
            int failures = outcomes.Count(o => !o.Passed);
            writer.WriteStartDocument();
            writer.WriteStartElement("testsuites");
            writer.WriteAttributeString("name", "HalvoCompanion scripts");
            Counts(writer, outcomes.Count, failures, time);
            writer.WriteStartElement("testsuite");
            writer.WriteAttributeString("name", suite);
            Counts(writer, outcomes.Count, failures, time);
            writer.WriteAttributeString("skipped", "0");
            writer.WriteAttributeString("timestamp", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
            foreach (var outcome in outcomes)
            {
                TestCase(writer, suite, outcome);
            }

            writer.WriteEndElement();
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }
        catch (Exception error) when (error is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Callers need to handle one exception type only; the first error stays as the inner
            // exception.
            throw new IOException(error.Message, error);
        }
        catch (IOException error)
        {
            throw new IOException(OutputFile.Reason(error), error);
        }
    }

    private static void Counts(XmlWriter writer, int tests, int failures, TimeSpan time)
    {
        writer.WriteAttributeString("tests", tests.ToString(CultureInfo.InvariantCulture));
        writer.WriteAttributeString("failures", failures.ToString(CultureInfo.InvariantCulture));
        // A worker that timed out or crashed counts under failures, so this stays zero.
        writer.WriteAttributeString("errors", "0");
        writer.WriteAttributeString("time", Seconds(time));
    }

    private static void TestCase(XmlWriter writer, string suite, WorkerOutcome outcome)
    {
        writer.WriteStartElement("testcase");
        writer.WriteAttributeString("name", Path.GetFileName(outcome.File));
        writer.WriteAttributeString("classname", suite);
        writer.WriteAttributeString("file", outcome.File);
        writer.WriteAttributeString("time", Seconds(outcome.Time));
        if (!outcome.Passed)
        {
            // Held in a local because the property splits the whole output again on each read.
            var failures = outcome.Failures;
            writer.WriteStartElement("failure");
            writer.WriteAttributeString("message", Clean(outcome.Reason));
            // The first match wins: a worker stopped after printing FAILED lines is still a
            // timeout, and the exit code is named only when no line failed.
            writer.WriteAttributeString("type", outcome.StoppedAfter is not null ? "timeout"
                : failures.Count > 0 ? "expectation"
                : "exit code " + outcome.ExitCode.ToString(CultureInfo.InvariantCulture));
            // Without FAILED lines, the error stream is the best account of what happened.
            string seen = failures.Count > 0 ? string.Join('\n', failures) : outcome.Errors;
            writer.WriteString(Clean(outcome.StoppedAfter is not null ? outcome.Reason + "\n" + seen : seen));
            writer.WriteEndElement();
        }

        writer.WriteElementString("system-out", Clean(outcome.Output));
        if (outcome.Errors.Length > 0)
        {
            writer.WriteElementString("system-err", Clean(outcome.Errors));
        }

        writer.WriteEndElement();
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator: 1.5 seconds gives 1.500 on any
    /// machine.
    /// </summary>
    private static string Seconds(TimeSpan time) => time.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>The text with the characters XML cannot hold (control characters a log may carry) shown as U+FFFD.</summary>
    private static string Clean(string text)
    {
        // IsXmlChar is false for each half of a surrogate pair, so text with an emoji takes the
        // loop below yet comes out unchanged.
        if (text.All(XmlConvert.IsXmlChar))
        {
            return text;
        }

        var clean = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (XmlConvert.IsXmlChar(text[i]))
            {
                clean.Append(text[i]);
            }
            else if (i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], text[i]))
            {
                // IsXmlSurrogatePair takes the low half first. The append starts at the old i and
                // copies both halves, then i++ and the loop's own step move past them; a lone half
                // becomes U+FFFD.
                clean.Append(text, i++, 2);
            }
            else
            {
                clean.Append('\uFFFD');
            }
        }

        return clean.ToString();
    }
}
