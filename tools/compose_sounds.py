#!/usr/bin/env python3
"""Writes the game's long sounds as sound descriptions: the island music, the surf and the helicopter.

Run from the repository root: python3 tools/compose_sounds.py
The short sounds (clicks, shots, chimes) are written by hand in content/sounds/. Each long sound is a loop:
LoopingSound starts the next play 0.05 s before one ends, so a loop's description is 0.05 s longer than
its music, and the next bar starts on the beat.
"""
import json

RATE = 22050
SEAM = 0.05

NOTE = {'C': 0, 'D': 2, 'E': 4, 'F': 5, 'G': 7, 'A': 9, 'B': 11}


def hz(name):
    """'A4' is 440 Hz; 'C#5', 'Bb3' as usual."""
    letter, rest = name[0], name[1:]
    shift = 0
    while rest and rest[0] in '#b':
        shift += 1 if rest[0] == '#' else -1
        rest = rest[1:]
    semis = NOTE[letter] + shift + 12 * (int(rest) + 1) - 69
    return round(440.0 * 2 ** (semis / 12), 3)


def layer(wave, freq, volume, attack, decay, delay=0.0, end=None):
    d = {'wave': wave, 'frequency': freq}
    if end is not None and end != freq:
        d['frequencyEnd'] = end
    d.update({'volume': round(volume, 4), 'attack': attack, 'decay': decay, 'delay': round(delay, 4)})
    return d


def write(name, duration, layers, peak):
    doc = {'duration': round(duration, 4), 'sampleRate': RATE, 'peak': peak, 'layers': layers}
    with open(f'content/sounds/{name}.json', 'w') as f:
        json.dump(doc, f, indent=1)
        f.write('\n')


def music():
    """Eight bars at 120 beats a minute: drums, a walking bass, a marimba that arpeggiates the chords and a tune."""
    beat = 0.5
    bar = 4 * beat
    chords = [('C3', ['C', 'E', 'G']), ('A2', ['A', 'C', 'E']), ('F2', ['F', 'A', 'C']), ('G2', ['G', 'B', 'D']),
              ('C3', ['C', 'E', 'G']), ('E2', ['E', 'G', 'B']), ('F2', ['F', 'A', 'C']), ('G2', ['G', 'B', 'D'])]
    # the tune, a note per beat ('-' holds the one before, '.' rests)
    tune = ['E5', 'G5', 'A5', 'G5', 'E5', '-', 'C5', 'D5', 'C5', 'A4', 'C5', 'F5', 'D5', '-', 'B4', '.',
            'E5', 'G5', 'C6', 'B5', 'G5', '-', 'E5', '.', 'A5', 'G5', 'F5', 'E5', 'D5', '-', 'G4', '.']
    layers = []
    for b, (root, tones) in enumerate(chords):
        t0 = b * bar
        # kick on 1 and 3, a clap on 2 and 4, a shaker on every off-beat
        for k in (0, 2):
            layers.append(layer('sine', 150, 0.35, 0.001, 0.13, t0 + k * beat, end=45))
        for k in (1, 3):
            layers.append(layer('noise', 5000, 0.22, 0.001, 0.07, t0 + k * beat, end=2500))
            layers.append(layer('triangle', 220, 0.12, 0.001, 0.05, t0 + k * beat, end=160))
        for k in range(4):
            layers.append(layer('noise', 9000, 0.07, 0.002, 0.03, t0 + k * beat + beat / 2))
        # bass: root, fifth, and a pick-up into the next bar
        r = hz(root)
        fifth = round(r * 1.4983, 3)
        for at, f, length in ((0, r, 0.45), (2 * beat, fifth, 0.35), (3.5 * beat, r, 0.2)):
            layers.append(layer('triangle', f, 0.42, 0.004, length, t0 + at))
            layers.append(layer('sine', round(f * 2, 3), 0.1, 0.004, length * 0.6, t0 + at))
        # marimba: the chord's tones up and down in eighths
        octave = 4
        run = [tones[0] + str(octave), tones[1] + str(octave), tones[2] + str(octave), tones[0] + str(octave + 1)]
        run = run + run[2:0:-1] + [run[0]]
        for k, n in enumerate(run[:8]):
            f = hz(n)
            layers.append(layer('sine', f, 0.15, 0.002, 0.28, t0 + k * beat / 2))
            layers.append(layer('sine', round(f * 4, 3), 0.03, 0.001, 0.05, t0 + k * beat / 2))
    # the tune on a soft lead
    for k, n in enumerate(tune):
        if n in '-.':
            continue
        held = 1
        while k + held < len(tune) and tune[k + held] == '-':
            held += 1
        f = hz(n)
        length = 0.35 + 0.35 * held
        layers.append(layer('triangle', f, 0.2, 0.012, length, k * beat))
        layers.append(layer('square', f, 0.025, 0.02, length * 0.7, k * beat))
    write('Music', 8 * bar + SEAM, layers, -1)


def sea():
    """Waves that roll in and break every two seconds or so, over a low wash. A layer falls from its start,
    so a swell's decay is long against its attack: it rises for the attack, then ebbs."""
    layers = [layer('noise', 260, 0.08, 0.5, 300)]
    for k, (at, f) in enumerate(((0.0, 700), (2.1, 820), (3.9, 640), (6.0, 900))):
        layers.append(layer('noise', f, 0.5, 0.9, 2.2, at))
        # the break: foam hiss just after the swell tops
        layers.append(layer('noise', 7000, 0.1, 0.15, 0.8, at + 0.8))
    write('Sea', 8.0 + SEAM, layers, -8)


def helicopter():
    """Rotor blades slapping six times a second over a turbine's whine."""
    layers = [layer('sine', 45, 0.15, 0.001, 300), layer('saw', 1400, 0.05, 0.001, 300),
              layer('noise', 180, 0.12, 0.001, 300), layer('noise', 2400, 0.12, 0.001, 300)]
    for k in range(6):
        at = k / 6
        layers.append(layer('noise', 1800, 0.4, 0.006, 0.12, at, end=500))
        layers.append(layer('sine', 75, 0.2, 0.002, 0.06, at, end=55))
    write('Helicopter', 1.0 + SEAM, layers, -1)


if __name__ == '__main__':
    music()
    sea()
    helicopter()
