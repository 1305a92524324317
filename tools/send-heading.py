#!/usr/bin/env python3
"""Sends heading reports to Gyrodial's UDP heading source (--sensor udp:PORT).

Each report is one datagram holding a JSON object with any of the numbers "heading", "yaw",
"pitch" and "roll", in degrees. Use it to drive the compass from a script, or to forward
readings from a phone or another program.

Modes:
  sweep   turn the heading round and round at --speed degrees per second, with a slow
          pitch and roll wobble when --wobble is given (default mode)
  stdin   read lines from standard input and send each one: a JSON object is sent as it
          is; otherwise one to four numbers (heading [pitch [roll [yaw]]]) separated by
          blanks or commas. Blank lines and lines starting with '#' are skipped.
  once    send the numbers given with --heading/--pitch/--roll/--yaw once

Examples:
  python3 tools/send-heading.py --port 5555
  python3 tools/send-heading.py --port 5555 --speed 90 --wobble 15 --rate 30
  printf '0\\n90\\n180 10 -5\\n' | python3 tools/send-heading.py --port 5555 stdin --interval 1
  python3 tools/send-heading.py --host 192.168.1.20 --port 5555 once --heading 123.5

Standard library only. Stops with Ctrl+C.
"""

import argparse
import json
import math
import socket
import sys
import time

FIELDS = ("heading", "pitch", "roll", "yaw")


def parse_line(line):
    """Returns the report for one stdin line, or raises ValueError saying why not."""
    text = line.strip()
    if text.startswith("{"):
        obj = json.loads(text)
        if not isinstance(obj, dict):
            raise ValueError("not a JSON object")
        return obj
    parts = [p for p in text.replace(",", " ").split() if p]
    if not 1 <= len(parts) <= 4:
        raise ValueError("want 1 to 4 numbers: heading [pitch [roll [yaw]]]")
    values = [float(p) for p in parts]
    if not all(math.isfinite(v) for v in values):
        raise ValueError("numbers must be finite")
    return dict(zip(FIELDS, values))


def main():
    ap = argparse.ArgumentParser(
        description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("mode", nargs="?", default="sweep", choices=("sweep", "stdin", "once"))
    ap.add_argument("--host", default="127.0.0.1", help="address Gyrodial listens on (default 127.0.0.1)")
    ap.add_argument("--port", type=int, required=True, help="the PORT of --sensor udp:PORT")
    ap.add_argument("--rate", type=float, default=30, help="sweep: reports per second (default 30)")
    ap.add_argument("--speed", type=float, default=30, help="sweep: degrees per second (default 30)")
    ap.add_argument("--wobble", type=float, default=0, help="sweep: pitch/roll amplitude in degrees (default 0)")
    ap.add_argument("--seconds", type=float, default=0, help="sweep: stop after this long (default: run until Ctrl+C)")
    ap.add_argument("--interval", type=float, default=0, help="stdin: seconds to wait after each line (default 0)")
    for f in FIELDS:
        ap.add_argument("--" + f, type=float, help=f"once: {f} in degrees")
    args = ap.parse_args()

    if not 0 <= args.port <= 65535:
        ap.error("--port must be 0 to 65535")
    try:
        infos = socket.getaddrinfo(args.host, args.port, type=socket.SOCK_DGRAM)
    except socket.gaierror as e:
        ap.error(f"cannot resolve {args.host}: {e}")
    family, _, _, _, address = infos[0]
    sock = socket.socket(family, socket.SOCK_DGRAM)

    def send(report):
        data = json.dumps(report, separators=(",", ":")).encode("utf-8")
        try:
            sock.sendto(data, address)
        except OSError as e:
            # Nothing listening yet gives "connection refused" on some systems; keep going.
            print(f"send-heading: {e}", file=sys.stderr)

    try:
        if args.mode == "once":
            report = {f: getattr(args, f) for f in FIELDS if getattr(args, f) is not None}
            if not report:
                ap.error("once wants at least one of --heading, --pitch, --roll, --yaw")
            send(report)
        elif args.mode == "stdin":
            for number, line in enumerate(sys.stdin, 1):
                if not line.strip() or line.lstrip().startswith("#"):
                    continue
                try:
                    send(parse_line(line))
                except ValueError as e:
                    print(f"send-heading: line {number} skipped: {e}", file=sys.stderr)
                    continue
                if args.interval > 0:
                    time.sleep(args.interval)
        else:
            if args.rate <= 0:
                ap.error("--rate must be positive")
            step = 1.0 / args.rate
            start = time.monotonic()
            while True:
                t = time.monotonic() - start
                if args.seconds and t >= args.seconds:
                    break
                report = {"heading": round((args.speed * t) % 360.0, 3)}
                if args.wobble:
                    report["pitch"] = round(args.wobble * math.sin(t * 0.7), 3)
                    report["roll"] = round(args.wobble * math.sin(t * 0.45), 3)
                send(report)
                time.sleep(step)
    except KeyboardInterrupt:
        pass
    finally:
        sock.close()
    return 0


if __name__ == "__main__":
    sys.exit(main())
