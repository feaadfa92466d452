#!/usr/bin/env python3
"""The window's life, end to end: every way the window can go away ends the run in order.
Run under an X display:  xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/ci/window_life.py WORK_DIR [BUILD_DIR]

close:           the window is asked to close: the game ends at once (status 0, report).
minimised-close: the same while the window is minimised.
destroyed:       the window is destroyed under the game (xdotool windowclose): status 2, a message, the report.
display-gone:    the X server of a game's own display is killed mid-run: status 2, the no-display message, the
                 report and the trace flushed.
no-display:      DISPLAY names a server that does not answer: status 2 and nothing written in the data folder.

Minimising needs a window manager; without one the script sets the window's WM_STATE to iconic itself, which is
what a window manager does and what the window library watches.
"""

import ctypes
import json
import os
import subprocess
import sys
import time

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))


class Run:
    def __init__(self, work, name, build, extra=(), env=None):
        self.data = os.path.join(work, name)
        os.makedirs(self.data, exist_ok=True)
        game = os.path.join(build or os.path.join(REPO, "src", "Dashfall", "bin", "Debug", "net10.0"), "Dashfall.dll")
        self.trace = os.path.join(work, name + ".trace")
        args = ["dotnet", game, "--data-dir", self.data, "--report", "--autoplay", "--trace", self.trace, *extra]
        self.out = open(os.path.join(work, name + ".out"), "w+")
        self.err = open(os.path.join(work, name + ".err"), "w+")
        self.proc = subprocess.Popen(args, stdout=self.out, stderr=self.err, env=env)

    def window(self, env=None):
        return subprocess.check_output(["timeout", "60", "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Dashfall( [0-9][^ ]*)?$"],
                                       text=True, env=env).split()[0]

    def finish(self, seconds):
        try:
            rc = self.proc.wait(seconds)
        except subprocess.TimeoutExpired:
            self.proc.kill()
            self.proc.wait()
            rc = None
        self.out.seek(0)
        self.err.seek(0)
        return rc, self.out.read(), self.err.read()


def report_of(out):
    lines = [l for l in out.splitlines() if l.startswith("{")]
    return json.loads(lines[-1]) if lines else None


def x11():
    lib = ctypes.CDLL("libX11.so.6")
    lib.XOpenDisplay.restype = ctypes.c_void_p
    lib.XOpenDisplay.argtypes = [ctypes.c_char_p]
    lib.XInternAtom.restype = ctypes.c_ulong
    lib.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
    lib.XChangeProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int,
                                    ctypes.c_void_p, ctypes.c_int]
    lib.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
    lib.XFlush.argtypes = [ctypes.c_void_p]
    lib.XCloseDisplay.argtypes = [ctypes.c_void_p]
    return lib


def minimise(wid):
    """Marks the window iconic, as a window manager does when it minimises one."""
    lib = x11()
    d = lib.XOpenDisplay(None)
    state = lib.XInternAtom(d, b"WM_STATE", 0)
    data = (ctypes.c_long * 2)(3, 0)  # IconicState, no icon window
    lib.XChangeProperty(d, int(wid), state, state, 32, 0, data, 2)
    lib.XFlush(d)
    lib.XCloseDisplay(d)


class _ClientMessage(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int), ("display", ctypes.c_void_p),
                ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong), ("format", ctypes.c_int),
                ("data", ctypes.c_long * 5), ("pad", ctypes.c_long * 12)]


def ask_to_close(wid):
    """Sends WM_DELETE_WINDOW, the close request a window manager sends when the close button is pressed."""
    lib = x11()
    d = lib.XOpenDisplay(None)
    ev = _ClientMessage()
    ev.type = 33  # ClientMessage
    ev.window = int(wid)
    ev.message_type = lib.XInternAtom(d, b"WM_PROTOCOLS", 0)
    ev.format = 32
    ev.data[0] = lib.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
    lib.XSendEvent(d, int(wid), 0, 0, ctypes.byref(ev))
    lib.XFlush(d)
    lib.XCloseDisplay(d)


failures = []


def check(name, ok, detail):
    print(f"{name}: {'ok' if ok else 'FAILED'} ({detail})")
    if not ok:
        failures.append(name)


def close(work, build, minimised):
    name = "minimised-close" if minimised else "close"
    r = Run(work, name, build)
    wid = r.window()
    time.sleep(3)
    if minimised:
        minimise(wid)
        time.sleep(1.5)
    asked = time.time()
    ask_to_close(wid)
    rc, out, err = r.finish(10)
    took = time.time() - asked
    report = report_of(out)
    check(name, rc == 0 and report is not None and took < 5,
          f"status {rc}, closed {took:.1f} s after the request, report {'printed' if report else 'missing'}")


def destroyed(work, build, name="destroyed", extra=(), env=None):
    """Returns (outcome, detail): outcome is "ok" or "FAILED" (a run ended by a signal among them)."""
    r = Run(work, name, build, extra, env)
    wid = r.window(env)
    time.sleep(3)
    subprocess.call(["xdotool", "windowclose", wid], env=env)
    rc, out, err = r.finish(15)
    report = report_of(out)
    said = [l for l in err.splitlines() if l.startswith("dashfall:")]
    save = os.path.join(r.data, "save.json")
    ok = rc == 2 and report is not None and bool(said) and os.path.exists(save)
    died = f", died by signal {-rc}" if rc is not None and rc < 0 else ""
    detail = f"status {rc}{died}, report {'printed' if report else 'missing'}, said {said[-1] if said else 'nothing'!r}"
    check(name, ok, detail)
    return ("ok" if ok else "FAILED"), detail


def display_gone(work, build):
    server = subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                              stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    number = server.stdout.readline().strip()
    env = dict(os.environ, DISPLAY=":" + number)
    env.pop("XAUTHORITY", None)
    r = Run(work, "display-gone", build, env=env)
    r.window(env)
    time.sleep(3)
    server.kill()
    server.wait()
    rc, out, err = r.finish(15)
    report = report_of(out)
    said = [l for l in err.splitlines() if l.startswith("dashfall:")]
    trace_lines = sum(1 for _ in open(r.trace)) if os.path.exists(r.trace) else 0
    check("display-gone", rc == 2 and report is not None and said and "--headless" in said[-1] and trace_lines > 0,
          f"status {rc}, report {'printed' if report else 'missing'}, {trace_lines} trace lines, said {said[-1] if said else 'nothing'!r}")


def no_display(work, build):
    env = dict(os.environ, DISPLAY=":4321")
    r = Run(work, "no-display", build, env=env)
    rc, out, err = r.finish(30)
    written = os.listdir(r.data) + ([r.trace] if os.path.exists(r.trace) else [])
    check("no-display", rc == 2 and not written and "--headless" in err, f"status {rc}, written {written}")


def main():
    work = sys.argv[1]
    build = sys.argv[2] if len(sys.argv) > 2 else None
    os.makedirs(work, exist_ok=True)
    no_display(work, build)
    close(work, build, minimised=False)
    close(work, build, minimised=True)
    destroyed(work, build)
    display_gone(work, build)
    if failures:
        sys.exit(f"window life: {', '.join(failures)} failed")
    print("window life passed")


if __name__ == "__main__":
    main()
