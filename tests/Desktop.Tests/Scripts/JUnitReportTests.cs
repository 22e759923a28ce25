/*
 * Checks JUnitReport.Write by writing a report to a temporary file and reading it back as XML. The
 * first test hands over four worker outcomes (a pass, failed expectations, a crash and a timeout)
 * and follows each into its testcase element. Read does the parsing: it validates against the
 * Schema constant while loading, so a report of the wrong shape throws before any assertion looks
 * at it. Read is public because the tests that start real worker processes check their reports
 * through it as well. The second test covers paths that cannot be written, where the message of
 * the exception is the result.
 */
using System.Xml;
using System.Xml.Linq;
using System.Xml.Schema;
using HalvoCompanion.Desktop.Scripts;

namespace HalvoCompanion.Desktop.Tests.Scripts;

public sealed class JUnitReportTests : IDisposable
{
    /// <summary>The JUnit XML that CI systems read, as far as a report of ours uses it.</summary>
    private const string Schema = """
        <xs:schema xmlns:xs="http://www.w3.org/2001/XMLSchema" elementFormDefault="qualified">
          <xs:element name="testsuites">
            <xs:complexType>
              <xs:sequence><xs:element ref="testsuite" maxOccurs="unbounded"/></xs:sequence>
              <xs:attribute name="name" type="xs:string"/>
              <xs:attributeGroup ref="counts"/>
            </xs:complexType>
          </xs:element>
          <xs:element name="testsuite">
            <xs:complexType>
              <xs:sequence><xs:element ref="testcase" minOccurs="0" maxOccurs="unbounded"/></xs:sequence>
              <xs:attribute name="name" type="xs:string" use="required"/>
              <xs:attributeGroup ref="counts"/>
              <xs:attribute name="skipped" type="xs:nonNegativeInteger"/>
              <xs:attribute name="timestamp" type="xs:dateTime"/>
            </xs:complexType>
          </xs:element>
          <xs:element name="testcase">
            <xs:complexType>
              <xs:sequence>
                <xs:element name="failure" minOccurs="0">
                  <xs:complexType>
                    <xs:simpleContent>
                      <xs:extension base="xs:string">
                        <xs:attribute name="message" type="xs:string"/>
                        <xs:attribute name="type" type="xs:string"/>
                      </xs:extension>
                    </xs:simpleContent>
                  </xs:complexType>
                </xs:element>
                <xs:element name="system-out" type="xs:string" minOccurs="0"/>
                <xs:element name="system-err" type="xs:string" minOccurs="0"/>
              </xs:sequence>
              <xs:attribute name="name" type="xs:string" use="required"/>
              <xs:attribute name="classname" type="xs:string" use="required"/>
              <xs:attribute name="file" type="xs:string"/>
              <xs:attribute name="time" type="xs:decimal" use="required"/>
            </xs:complexType>
          </xs:element>
          <xs:attributeGroup name="counts">
            <xs:attribute name="tests" type="xs:nonNegativeInteger" use="required"/>
            <xs:attribute name="failures" type="xs:nonNegativeInteger" use="required"/>
            <xs:attribute name="errors" type="xs:nonNegativeInteger"/>
            <xs:attribute name="time" type="xs:decimal"/>
          </xs:attributeGroup>
        </xs:schema>
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh GUID gives each
    /// case a path of its own.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"halvo-junit-{Guid.NewGuid():N}.xml");

    /// <summary>
    /// File.Delete accepts a file that does not exist, so the cases that never write _file are
    /// disposed without an error.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    /// <summary>Reads the report back as a CI system would: parsed and checked against the schema, any deviation an exception.</summary>
    public static XDocument Read(string file)
    {
        var settings = new XmlReaderSettings { ValidationType = ValidationType.Schema };
        // The null namespace makes the set take the schema's own target namespace, which is none,
        // matching a report without xmlns. The schema's sequences also fix the order inside a
        // testcase: failure, then system-out, then system-err.
        settings.Schemas.Add(null, XmlReader.Create(new StringReader(Schema)));
        // Throwing from the handler ends the load at the first violation. The reader validates as
        // it is pulled, so the exception comes out of XDocument.Load below.
        settings.ValidationEventHandler += (_, e) => throw new XmlSchemaValidationException(e.Message, e.Exception);
        using var reader = XmlReader.Create(file, settings);
        return XDocument.Load(reader);
    }

    [Fact]
    public void Each_file_is_a_test_case_and_a_failed_one_names_every_line_that_did_not_hold()
    {
        // The constructor takes the file, exit code, standard output, standard error and time, in
        // that order. The fourth outcome has exit code 1 and a FAILED line like the second, and
        // StoppedAfter alone makes it a timeout.
        WorkerOutcome[] outcomes =
        [
            new("s/a.session", 0, "[Info] Loading scene \"Start Scene\"\nSession s/a.session: passed, 1 expectation held.\n", "", TimeSpan.FromSeconds(1.25)),
            new("s/b.session", 1,
                "[Info] x < y & \u0001bell\nFAILED s/b.session:3: expect scene \"Main Scene\": the active scene is \"Start Scene\"\n"
                + "FAILED s/b.session:5: expect state buttons 2: buttons is 0\nSession s/b.session: FAILED, 2 lines did not hold (4 checked).\n",
                "", TimeSpan.FromSeconds(2)),
            new("s/c.session", 139, "", "WARNING: GLFW: Failed to initialize GLFW\n", TimeSpan.FromSeconds(0.5)),
            new("s/d.session", 1, "FAILED s/d.session:2: expect scene \"Main Scene\": the active scene is \"Start Scene\"\n", "", TimeSpan.FromSeconds(30))
            {
                StoppedAfter = TimeSpan.FromSeconds(30),
            },
        ];

        JUnitReport.Write(_file, "s", outcomes, TimeSpan.FromSeconds(3.5));

        var suite = Read(_file).Root!.Element("testsuite")!;
        // The suite's time is the elapsed time handed to Write, 3.5 s, not the sum of the workers'
        // times (33.75 s), since workers may overlap. Three of the four count as failures: the
        // exit codes 1 and 139 and the stopped one.
        Assert.Equal(("4", "3", "3.500"), ((string)suite.Attribute("tests")!, (string)suite.Attribute("failures")!, (string)suite.Attribute("time")!));
        var cases = suite.Elements("testcase").ToArray();
        // The names come without the folder "s", which was passed to Write as the second argument.
        Assert.Equal(["a.session", "b.session", "c.session", "d.session"], cases.Select(c => (string)c.Attribute("name")!));
        Assert.Equal("1.250", (string)cases[0].Attribute("time")!);
        Assert.Null(cases[0].Element("failure"));

        var failure = cases[1].Element("failure")!;
        // The message is the first FAILED line without its prefix. The element's text holds both
        // failed lines, joined by a newline, and leaves out the closing Session line.
        Assert.Equal("s/b.session:3: expect scene \"Main Scene\": the active scene is \"Start Scene\"", (string)failure.Attribute("message")!);
        Assert.Equal(
            "s/b.session:3: expect scene \"Main Scene\": the active scene is \"Start Scene\"\ns/b.session:5: expect state buttons 2: buttons is 0",
            failure.Value);
        // XML 1.0 cannot hold U+0001 even when escaped, so it arrives as U+FFFD. The characters <
        // and & come back unchanged because they are escaped on writing and decoded on reading.
        Assert.StartsWith("[Info] x < y & \uFFFDbell\n", cases[1].Element("system-out")!.Value, StringComparison.Ordinal);

        var crash = cases[2].Element("failure")!;
        Assert.Equal("exit code 139", (string)crash.Attribute("type")!);
        // This worker wrote no FAILED line, so the message is built from its exit code and the
        // text of its standard error.
        Assert.Equal("s/c.session: the worker ended with exit code 139: WARNING: GLFW: Failed to initialize GLFW", (string)crash.Attribute("message")!);
        Assert.Equal("WARNING: GLFW: Failed to initialize GLFW\n", cases[2].Element("system-err")!.Value);

        // Stopped, it failed for the time it took, whatever lines had failed before.
        var stopped = cases[3].Element("failure")!;
        Assert.Equal("timeout", (string)stopped.Attribute("type")!);
        // The text below starts with this same reason and puts the failed line after it, so the
        // cause of the stop is read first.
        Assert.Equal("s/d.session: the worker did not end within 30 s (--timeout) and was stopped", (string)stopped.Attribute("message")!);
        Assert.Equal(
            "s/d.session: the worker did not end within 30 s (--timeout) and was stopped\ns/d.session:2: expect scene \"Main Scene\": the active scene is \"Start Scene\"",
            stopped.Value);
    }

    // Said in words, as for --log: the runtime's own text named a missing folder "a part of the path" and
    // put the path after a full disk's reason.
    [Theory]
    [InlineData("a missing folder")]
    [InlineData("a folder")]
    [InlineData("a full disk")]
    public void A_report_that_cannot_be_written_is_an_io_error_with_the_reason_in_words(string place)
    {
        // Only the name is made here. The folder is never created, which is what the first case
        // needs.
        string folder = Path.Combine(Path.GetTempPath(), $"halvo-no-folder-{Guid.NewGuid():N}");
        // The last arm serves "a full disk": on Linux /dev/full can be opened, but a write to it
        // fails with the error for no space left.
        var (path, reason) = place switch
        {
            "a missing folder" => (Path.Combine(folder, "r.xml"), $"the folder {folder} does not exist"),
            "a folder" => (Path.GetTempPath(), "it is a folder"),
            _ => ("/dev/full", "No space left on device"),
        };

        // ThrowsAny also accepts types derived from IOException. The UnauthorizedAccessException
        // that .NET raises on opening a folder is not one of them, so Write has to turn it into an
        // IOException for the second case to pass.
        var error = Assert.ThrowsAny<IOException>(() => JUnitReport.Write(path, "s", [], TimeSpan.Zero));

        Assert.Equal(reason, error.Message);
    }
}
