"""The app headless and stepped: its start-up reaches the main scene, a tap on the touchpad selects the
cube the ray rests on, and a bad command is told so. Run: python3 -m unittest clients/python/example_test.py"""

import os
import sys
import tempfile
import unittest

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from halvo_control import ControlError, HalvoApp  # noqa: E402


class TapACube(unittest.TestCase):
    def setUp(self):
        self.log = tempfile.TemporaryFile()
        self.app = HalvoApp.start(stepped=True, log=self.log)

    def tearDown(self):
        self.app.close()
        self.log.close()

    def test_a_tap_on_the_touchpad_selects_the_cube_under_the_ray(self):
        app = self.app
        app.command('wait until scene "Main Scene" timeout 10s')
        app.step(30)
        self.assertEqual(app.get("state hovered")["value"], "Green Cube")

        app.command("tap @Touchpad")
        # The touchpad waits 0.3 s for a second tap before it clicks: nothing yet.
        app.step(2)
        self.assertEqual(app.get("state selected")["value"], "none")
        app.command('expect state selected "Green Cube" within 0.5s')
        self.assertEqual(app.get("record")["controls"]["touchpadClick"], "1")

        with self.assertRaises(ControlError) as bad:
            app.command("tap @Nowhere")
        self.assertIn("no element named @Nowhere", str(bad.exception))
        self.assertEqual(app.quit(), 0)


if __name__ == "__main__":
    unittest.main()
