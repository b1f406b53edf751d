"""Checks pictures the window took: each must exist, be a 1280x720 PNG and not be a single colour.

    check-pictures.py FILE                          one screenshot, looked at closely
    check-pictures.py --dir DIR --kind KIND NAME... the pictures NAME.png in DIR (KIND names them in failures)

Prints nothing on success; the calling script prints its own line. Fails with the first fault it finds.
"""
import os
import struct
import sys
import zlib


def pixels(path):
    """The PNG's size and its decompressed image bytes."""
    data = open(path, 'rb').read()
    assert data[:8] == b'\x89PNG\r\n\x1a\n', f'{path} is not a PNG'
    w, h = struct.unpack('>II', data[16:24])
    assert (w, h) == (1280, 720), f'{path} is {w}x{h}, not 1280x720'
    idat, i = b'', 8
    while i < len(data):
        n = struct.unpack('>I', data[i:i + 4])[0]
        kind = data[i + 4:i + 8]
        if kind == b'IDAT':
            idat += data[i + 8:i + 8 + n]
        i += 12 + n
    return zlib.decompress(idat)


def main(args):
    if args and args[0] == '--dir':
        folder, kind, names = args[1], args[3], args[4:]
        assert args[2] == '--kind' and names, 'usage: --dir DIR --kind KIND NAME...'
        for name in names:
            path = os.path.join(folder, name + '.png')
            assert os.path.exists(path), f'{kind} {name}.png was not taken'
            assert len(set(pixels(path)[::7])) > 2, f'{path} is a single colour'
    else:
        assert len(args) == 1, 'usage: FILE'
        assert len(set(pixels(args[0])[::97])) > 8, f'{args[0]} is a single colour'


if __name__ == '__main__':
    main(sys.argv[1:])
