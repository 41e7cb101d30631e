#!/usr/bin/env python3
"""Lays out content JSON files (scenes, templates) one object per few lines.

Run from the repository root: python3 tools/format_content.py content/scenes/Scene.json [more files]
A value that fits on one line of about 110 characters stays on one line; otherwise an object puts its
plain members together on lines and each nested object or array on lines of its own. Member order
and values are kept. Files with comments or trailing commas are left alone (the loader allows them,
this tool's reader does not).
"""
import json
import sys

WIDTH = 110


def layout(value, indent=0):
    pad = '  ' * indent
    inner = '  ' * (indent + 1)
    flat = json.dumps(value, ensure_ascii=False, separators=(', ', ': '))
    if not isinstance(value, (dict, list)) or len(pad) + len(flat) <= WIDTH:
        return flat
    if isinstance(value, list):
        if all(not isinstance(x, (dict, list)) for x in value):
            lines, line = [], ''
            for x in value:
                text = json.dumps(x, ensure_ascii=False)
                if line and len(inner) + len(line) + len(text) + 2 > WIDTH:
                    lines.append(line)
                    line = ''
                line = line + ', ' + text if line else text
            lines.append(line)
            return '[\n' + ',\n'.join(inner + l for l in lines) + '\n' + pad + ']'
        return '[\n' + ',\n'.join(inner + layout(x, indent + 1) for x in value) + '\n' + pad + ']'
    lines, line = [], ''
    for key, member in value.items():
        text = json.dumps(key, ensure_ascii=False) + ': ' + layout(member, indent + 1)
        if '\n' in text:
            if line:
                lines.append(line)
                line = ''
            lines.append(text)
        elif line and len(inner) + len(line) + len(text) + 2 > WIDTH:
            lines.append(line)
            line = text
        else:
            line = line + ', ' + text if line else text
    if line:
        lines.append(line)
    return '{\n' + ',\n'.join(inner + l for l in lines) + '\n' + pad + '}'


def main(paths):
    status = 0
    for path in paths:
        try:
            with open(path, encoding='utf-8') as f:
                data = json.load(f, object_pairs_hook=reject_duplicates)
        except (ValueError, OSError) as e:
            print(f'{path}: left alone: {e}', file=sys.stderr)
            status = 1
            continue
        with open(path, 'w', encoding='utf-8', newline='\n') as f:
            f.write(layout(data) + '\n')
    return status


def reject_duplicates(pairs):
    seen = {}
    for key, value in pairs:
        if key in seen:
            raise ValueError(f'member "{key}" is given twice in one object')
        seen[key] = value
    return seen


if __name__ == '__main__':
    sys.exit(main(sys.argv[1:]))
