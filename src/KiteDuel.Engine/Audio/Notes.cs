using System.Globalization;

namespace KiteDuel.Engine.Audio;

/// <summary>A note of a sequence: MIDI pitch, start and length in beats, loudness 0..1.</summary>
public readonly record struct Note(float Pitch, float Start, float Length, float Velocity = 1f);

/// <summary>Renders one note: adds its sound into <c>buffer</c> from <c>offset</c> (wrapping for loops is done by the caller).</summary>
public delegate float[] Instrument(float frequency, float seconds, float velocity);

/// <summary>
/// Writing melodies and rhythms as text, and playing them with an instrument. A sequence is tokens separated
/// by spaces: a note name with octave ("D4", "F#5", "Bb3"), a MIDI number ("62"), or "-" for a rest, each
/// optionally followed by ":steps" (how many steps it lasts, default 1) and "!" (accent) or "?" (soft).
/// Chords join names with "+": "D3+A3:4".
/// </summary>
public static class Notes
{
    private static readonly Dictionary<char, int> Letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>MIDI number of a note name ("A4" = 69, "C4" = 60, "F#5" = 78, "Bb3" = 58).</summary>
    public static int Parse(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note name");
        if (char.IsDigit(name[0])) return int.Parse(name, CultureInfo.InvariantCulture);
        char letter = char.ToUpperInvariant(name[0]);
        if (!Letters.TryGetValue(letter, out int semis)) throw new FormatException($"bad note name '{name}'");
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"note '{name}' has no octave");
        return (octave + 1) * 12 + semis;
    }

    /// <summary>Reads a sequence; every step lasts <paramref name="stepBeats"/> beats, starting at <paramref name="startBeat"/>.</summary>
    public static List<Note> Sequence(string text, float stepBeats = 0.5f, float startBeat = 0f, int transpose = 0)
    {
        var notes = new List<Note>();
        float at = startBeat;
        foreach (var raw in text.Split([' ', '\n', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var token = raw;
            float velocity = 0.8f;
            if (token.EndsWith('!')) { velocity = 1f; token = token[..^1]; }
            else if (token.EndsWith('?')) { velocity = 0.55f; token = token[..^1]; }
            float steps = 1;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                steps = float.Parse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
                token = token[..colon];
            }
            float length = steps * stepBeats;
            if (token != "-")
                foreach (var part in token.Split('+'))
                    notes.Add(new Note(Parse(part) + transpose, at, length, velocity));
            at += length;
        }
        return notes;
    }

    /// <summary>Total length in beats of a sequence's text, rests included.</summary>
    public static float LengthInBeats(string text, float stepBeats = 0.5f)
    {
        float at = 0;
        foreach (var raw in text.Split([' ', '\n', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var t = raw.TrimEnd('!', '?');
            int colon = t.IndexOf(':');
            at += (colon >= 0 ? float.Parse(t.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture) : 1) * stepBeats;
        }
        return at;
    }

    /// <summary>
    /// Plays <paramref name="notes"/> with <paramref name="instrument"/> into <paramref name="buffer"/> at
    /// <paramref name="bpm"/>. With <paramref name="wrap"/> the sound of notes that ring past the end comes in at the start (loops).
    /// </summary>
    public static void Play(float[] buffer, IEnumerable<Note> notes, float bpm, Instrument instrument, float gain = 1f, bool wrap = false)
    {
        float beat = 60f / bpm;
        // Tunes repeat themselves: a note of the same pitch, length and loudness is rendered once per call.
        var rendered = new Dictionary<(float, float, float), float[]>();
        foreach (var n in notes)
        {
            var key = (n.Pitch, n.Length, n.Velocity);
            if (!rendered.TryGetValue(key, out var sound))
                rendered[key] = sound = instrument(Synth.Midi(n.Pitch), n.Length * beat, n.Velocity);
            Synth.MixInto(buffer, sound, Synth.Frames(n.Start * beat), gain, wrap);
        }
    }
}
