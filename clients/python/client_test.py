"""The client talks only to an app of the user's own: run it with python3 -m unittest clients/python/client_test.py"""

import os
import shutil
import subprocess
import sys
import tempfile
import unittest

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from halvo_control import HalvoApp  # noqa: E402

NOBODY = 65534
LISTEN = "import socket, sys; s = socket.socket(socket.AF_UNIX); s.bind(sys.argv[1]); s.listen(); print('up', flush=True); s.accept()"


@unittest.skipUnless(hasattr(os, "getuid") and os.getuid() == 0 and shutil.which("setpriv"), "needs root to listen as another user")
class AnotherUsersSocket(unittest.TestCase):
    def test_a_socket_another_user_listens_on_is_refused_before_a_line_is_sent(self):
        folder = tempfile.mkdtemp()
        os.chown(folder, NOBODY, NOBODY)
        path = os.path.join(folder, "app.sock")
        listener = subprocess.Popen(
            ["setpriv", f"--reuid={NOBODY}", f"--regid={NOBODY}", "--clear-groups", "/usr/bin/python3", "-c", LISTEN, path],
            stdout=subprocess.PIPE,
        )
        try:
            self.assertEqual(listener.stdout.readline(), b"up\n")
            with self.assertRaises(PermissionError) as refused:
                HalvoApp.connect(path)
            self.assertIn(f"listened on by user {NOBODY}, not by you", str(refused.exception))
        finally:
            listener.kill()
            listener.wait()
            listener.stdout.close()
            shutil.rmtree(folder)


if __name__ == "__main__":
    unittest.main()
