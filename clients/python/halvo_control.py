"""A client of HalvoCompanion's control connection, using only Python's standard library.

The app takes one command a line and answers each with one line of JSON. Start it headless and
stepped for a test that runs the same every time:

    with HalvoApp.start(stepped=True) as app:
        app.command('wait until scene "Main Scene"')
        app.step(30)
        assert app.get("state selected")["value"] == "none"

or connect to one already listening on a socket (``--control unix:PATH``) with ``HalvoApp.connect(PATH)``.
"""

import json
import os
import socket
import struct
import subprocess
import sys

# The repository's own build, unless HALVO_APP names another (a .dll is run with dotnet).
DEFAULT_APP = os.path.join(
    os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Desktop", "bin", "Release", "net10.0", "HalvoCompanion.dll"
)


class ControlError(Exception):
    """A command the app answered with ok false: malformed, unknown, or an expectation that did not hold."""

    def __init__(self, command, answer):
        super().__init__(f"{command}: {answer.get('error')}")
        self.command = command
        self.answer = answer


class HalvoApp:
    def __init__(self, reader, writer, process=None, closer=None):
        self._reader = reader
        self._writer = writer
        self._process = process
        self._closer = closer

    @classmethod
    def start(cls, *options, stepped=True, headless=True, app=None, log=None):
        """Starts the app with --control stdio; its log goes to ``log`` (a file), else to this process's standard error."""
        path = app or os.environ.get("HALVO_APP") or DEFAULT_APP
        command = (["dotnet", path] if path.endswith(".dll") else [path]) + ["--control", "stdio"]
        command += (["--headless"] if headless else []) + (["--stepped"] if stepped else []) + list(options)
        process = subprocess.Popen(
            command, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=log or sys.stderr, bufsize=0
        )
        return cls(process.stdout, process.stdin, process=process)

    @classmethod
    def connect(cls, path):
        """Connects to an app listening on ``--control unix:PATH``."""
        sock = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
        sock.connect(path)
        # Where others may create files (/tmp), another user's program could be listening at the path instead.
        if hasattr(socket, "SO_PEERCRED"):
            credentials = sock.getsockopt(socket.SOL_SOCKET, socket.SO_PEERCRED, struct.calcsize("3i"))
            _pid, uid, _gid = struct.unpack("3i", credentials)
            if uid != os.getuid():
                sock.close()
                raise PermissionError(f"{path} is listened on by user {uid}, not by you: it is not your app")
        stream = sock.makefile("rwb", buffering=0)
        return cls(stream, stream, closer=lambda: (stream.close(), sock.close()))

    def send(self, line):
        """Sends one command and returns its answer as a dict, whether ok or not."""
        if "\n" in line:
            raise ValueError("one command a line: the text holds a line break")
        self._writer.write(line.encode("utf-8") + b"\n")
        self._writer.flush()
        answer = self._reader.readline()
        if not answer:
            raise ConnectionError(f"the app closed the connection before answering {line!r}")
        return json.loads(answer)

    def command(self, line):
        """Sends one command; raises ControlError when the answer is not ok."""
        answer = self.send(line)
        if not answer["ok"]:
            raise ControlError(line, answer)
        return answer

    def get(self, what):
        """A query: ``get scene``, ``get state selected``, ``get text @Title``, ``get log 1``, ``get objects``, ``get record``."""
        return self.command("get " + what)

    def step(self, frames=1):
        """Runs ``frames`` frames of a stepped run; returns the frame number reached."""
        return self.command(f"step {frames}")["frame"]

    def quit(self):
        """Ends the run; returns its exit code (1 when an expectation failed)."""
        answer = self.command("quit")
        if self._process is not None:
            self._process.wait(timeout=120)
            return self._process.returncode
        return answer["exit"]

    def close(self):
        if self._process is not None:
            # Standard input's end ends a headless run, as quit does.
            self._process.stdin.close()
            try:
                self._process.wait(timeout=30)
            except subprocess.TimeoutExpired:
                self._process.kill()
                self._process.wait()
            self._process.stdout.close()
        elif self._closer is not None:
            self._closer()

    def __enter__(self):
        return self

    def __exit__(self, *exc):
        self.close()
        return False
