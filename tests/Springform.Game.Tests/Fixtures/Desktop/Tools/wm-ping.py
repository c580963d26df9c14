# Waits until a window has read its events COUNT times from now on, as a window manager's ping
# does: sends _NET_WM_PING and waits for each answer, which the window gives while it reads its
# events. Whatever reached the window before a ping has been read when its answer comes.
# Usage: python3 wm-ping.py WINDOW_ID COUNT (under the display of $DISPLAY). Exits 1 after a minute without an answer.
import ctypes, select, sys, time
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XOpenDisplay.argtypes = [ctypes.c_char_p]
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x.XDefaultRootWindow.restype = ctypes.c_ulong
x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x.XSelectInput.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_long]
x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
x.XFlush.argtypes = [ctypes.c_void_p]
x.XPending.argtypes = [ctypes.c_void_p]
x.XNextEvent.argtypes = [ctypes.c_void_p, ctypes.c_void_p]
x.XConnectionNumber.argtypes = [ctypes.c_void_p]
x.XCloseDisplay.argtypes = [ctypes.c_void_p]
class ClientMessage(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                ("format", ctypes.c_int), ("data", ctypes.c_long * 5)]
class XEvent(ctypes.Union):
    _fields_ = [("type", ctypes.c_int), ("xclient", ClientMessage), ("pad", ctypes.c_long * 24)]
CLIENT_MESSAGE = 33
SUBSTRUCTURE_NOTIFY = 1 << 19
d = x.XOpenDisplay(None)
if not d:
    sys.exit("wm-ping: no display")
window = int(sys.argv[1])
count = int(sys.argv[2]) if len(sys.argv) > 2 else 1
# The window answers to the root window, as it would to a window manager.
x.XSelectInput(d, x.XDefaultRootWindow(d), SUBSTRUCTURE_NOTIFY)
protocols = x.XInternAtom(d, b"WM_PROTOCOLS", 0)
ping = x.XInternAtom(d, b"_NET_WM_PING", 0)
fd = x.XConnectionNumber(d)
for n in range(count):
    stamp = 1000 + n
    e = XEvent()
    e.xclient.type = CLIENT_MESSAGE
    e.xclient.window = window
    e.xclient.message_type = protocols
    e.xclient.format = 32
    e.xclient.data[0] = ping
    e.xclient.data[1] = stamp
    e.xclient.data[2] = window
    x.XSendEvent(d, window, 0, 0, ctypes.byref(e))
    x.XFlush(d)
    deadline = time.monotonic() + 60
    answered = False
    while not answered:
        while not answered and x.XPending(d):
            r = XEvent()
            x.XNextEvent(d, ctypes.byref(r))
            answered = r.type == CLIENT_MESSAGE and r.xclient.data[0] == ping and r.xclient.data[1] == stamp
        left = deadline - time.monotonic()
        if not answered and left <= 0:
            sys.exit("wm-ping: window %d did not answer within a minute" % window)
        if not answered:
            select.select([fd], [], [], left)
x.XCloseDisplay(d)
