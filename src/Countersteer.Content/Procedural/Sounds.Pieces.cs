using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>The feel of a track's race music: the harbour at dusk, the desert canyon, the mountain pass.</summary>
public enum MusicMood { Harbour, Canyon, Pass }

public static partial class Sounds
{
    /// <summary>The shortest a piece runs before it comes round again, in seconds.</summary>
    public const double MinPieceSeconds = 120;

    /// <summary>What a mood's race music is made of: tempo, key, two chord progressions (the verse's and the
    /// bridge's), how the bass moves and how busy the arpeggio is.</summary>
    private sealed record RaceStyle(float Bpm, int Key, int[][] Verse, int[][] Bridge, int[] Arp, bool Driving, uint Seed);

    private static RaceStyle StyleOf(MusicMood mood) => mood switch
    {
        // Minor and steady, with the hook rising over the cranes.
        MusicMood.Harbour => new(124, 57, [[0, 3, 7], [-4, 0, 3], [-9, -5, 0], [-2, 2, 5]], [[5, 8, 12], [3, 7, 10], [-2, 2, 5], [0, 3, 7]],
            [0, 1, 2, 4, 3, 2, 5, 4, 0, 1, 2, 4, 3, 5, 4, 2], false, 11),
        // Hotter and faster: a Phrygian step down and a pushing sixteenth bass.
        MusicMood.Canyon => new(132, 50, [[0, 3, 7], [1, 5, 8], [0, 3, 7], [-2, 1, 5]], [[-4, 0, 3], [-2, 1, 5], [1, 5, 8], [0, 3, 7]],
            [0, 2, 1, 3, 2, 4, 3, 5, 0, 2, 4, 2, 3, 5, 4, 1], true, 23),
        // Wide and bright: major chords over a slower, open beat.
        _ => new(118, 52, [[0, 4, 7], [-5, -1, 2], [-3, 0, 4], [-7, -3, 0]], [[5, 9, 12], [2, 5, 9], [-3, 0, 4], [-5, -1, 2]],
            [0, 2, 4, 2, 1, 3, 5, 3, 0, 2, 4, 5, 3, 2, 1, 2], false, 37),
    };

    private enum Section { Intro, Verse, Chorus, Break, Bridge }

    /// <summary>The order of a race piece's sections, eight bars each but the intro's four: every section comes back
    /// changed (another arpeggio, the hook an octave up, a fill), and the whole runs over two minutes before it repeats.</summary>
    private static readonly Section[] RaceForm =
        [Section.Intro, Section.Verse, Section.Chorus, Section.Verse, Section.Break, Section.Bridge, Section.Chorus, Section.Verse, Section.Chorus];

    private static int Bars(Section s) => s == Section.Intro ? 4 : 8;

    /// <summary>The clip name of the menu music.</summary>
    public const string MenuMusicName = "music.menu";

    /// <summary>The clip name of a mood's race music; the harbour's is the race music the game starts with.</summary>
    public static string RaceMusicName(MusicMood mood) => mood == MusicMood.Harbour ? "music.race" : "music.race." + mood.ToString().ToLowerInvariant();

    /// <summary>Music track 0 as a track's mood has it: drums, bass, an arpeggio, pads and a hook, in sections.</summary>
    public static AudioClip RacePiece(MusicMood mood)
    {
        var st = StyleOf(mood);
        int totalBars = RaceForm.Sum(Bars);
        var t = new Track(st.Bpm, totalBars * 4, duckDepth: 0.55f, duckPeriodBeats: 1, echoBeats: 0.75, echoFeedback: 0.3f);
        var rng = new Rng(st.Seed);
        int bar0 = 0;
        var visits = new int[Enum.GetValues<Section>().Length];
        foreach (var section in RaceForm)
        {
            int bars = Bars(section);
            var prog = section == Section.Bridge ? st.Bridge : st.Verse;
            // Each visit of a section changes something: where the progression starts, the arpeggio's turn (never
            // the same for a verse and a chorus), the hook's octave.
            int visit = visits[(int)section]++;
            int chordShift = visit + (section == Section.Chorus ? 2 : 0);
            int arpShift = 2 * visit + (section == Section.Chorus ? 1 : 0);
            for (int bar = 0; bar < bars; bar++)
            {
                int b = bar0 + bar;
                double b0 = b * 4;
                var chord = prog[(bar / 2 + chordShift) % prog.Length];
                int root = st.Key - 24 + chord[0];
                bool drums = section is Section.Verse or Section.Chorus || section == Section.Bridge && bar >= 2;
                bool lastBar = bar == bars - 1;
                for (int beat = 0; beat < 4; beat++)
                {
                    double bb = b0 + beat;
                    if (drums && !(section == Section.Bridge && beat % 2 == 1)) t.Play(t.Main, bb, Instrument.Kick, 1f);
                    if (drums && beat % 2 == 1) t.Play(t.Main, bb, Instrument.Snare, section == Section.Bridge ? 0.6f : 0.8f, variant: bar % 2);
                    // A fill into the next section: snares on the last beats.
                    if (drums && lastBar && beat >= 2)
                        for (int s = 1; s < 4; s += 1) t.Play(t.Main, bb + s * 0.25, Instrument.Snare, 0.35f + 0.1f * s, variant: s % 2);
                    for (int s = 0; s < 4; s++)
                    {
                        if (section == Section.Intro && bar < 2 && s != 2) continue;
                        float vel = s == 2 ? 0.5f : s == 0 ? 0.22f : 0.3f;
                        t.Play(t.Main, bb + s * 0.25, beat == 3 && s == 2 ? Instrument.OpenHat : Instrument.Hat, vel * (section == Section.Break ? 0.6f : 1f), variant: s % 2);
                        bool bassHere = section is Section.Verse or Section.Chorus or Section.Bridge && (st.Driving || s > 0);
                        if (bassHere && section != Section.Break)
                        {
                            int note = root + (s == 3 && beat % 2 == 1 ? 12 : 0);
                            t.Play(t.Ducked, bb + s * 0.25, Instrument.Bass, 0.55f, Synth.Midi(note), 0.22);
                        }
                    }
                }
                if (section != Section.Intro || bar >= 2)
                    for (int s = 0; s < 16; s++)
                    {
                        int idx = st.Arp[(s + arpShift * 3) % 16];
                        int note = st.Key + chord[idx % 3] + 12 * (idx / 3);
                        t.Play(t.Echo, b0 + s * 0.25, Instrument.Pluck, (s % 4 == 0 ? 0.3f : 0.22f) * (section == Section.Chorus ? 1f : 0.8f), Synth.Midi(note), 0.25);
                    }
                if (bar % 2 == 0)
                    foreach (int n in chord) t.Play(t.Ducked, b0, Instrument.Pad, section == Section.Break ? 0.1f : 0.07f, Synth.Midi(st.Key + n), 8);
            }
            if (section == Section.Chorus) Hook(t, st, ref rng, bar0, bars, visit == 1 ? 12 : 0);
            if (section == Section.Break) t.Play(t.Main, (bar0 + bars - 2) * 4, Instrument.Riser, 0.26f, beats: 8);
            if (section is Section.Verse or Section.Chorus) t.Play(t.Main, bar0 * 4, Instrument.Crash, 0.35f);
            bar0 += bars;
        }
        return Mix(t, RaceMusicName(mood));
    }

    /// <summary>A chorus's hook: a phrase of chord tones and steps between, two bars long, answered with a change.</summary>
    private static void Hook(Track t, RaceStyle st, ref Rng rng, int bar0, int bars, int octave)
    {
        int[] scale = [0, 2, 3, 5, 7, 8, 10, 12, 14, 15];
        var rhythm = new (double At, double Len)[] { (0, 0.5), (0.5, 0.5), (1, 1), (2, 0.5), (2.5, 0.5), (3, 1), (4, 1.5), (5.5, 0.5), (6, 2) };
        var phrase = new int[rhythm.Length];
        for (int i = 0; i < phrase.Length; i++) phrase[i] = scale[(int)(rng.NextUInt() % (uint)scale.Length)];
        for (int half = 0; half < bars / 2; half++)
        {
            double start = (bar0 + half * 2) * 4;
            for (int i = 0; i < rhythm.Length; i++)
            {
                // Every second phrase answers the first: its end lifts or falls a step.
                int step = half % 2 == 1 && i >= rhythm.Length - 3 ? (half % 4 == 1 ? 2 : -2) : 0;
                int note = st.Key + 12 + octave + phrase[i] + step;
                t.Play(t.Echo, start + rhythm[i].At, Instrument.Lead, 0.2f, Synth.Midi(note), rhythm[i].Len * 0.92);
            }
        }
    }

    /// <summary>Music track 1, played in the menus: warm pads, soft keys and a light pulse, in four sections of
    /// twelve bars that change chords, voicing and pulse; over two minutes before it repeats.</summary>
    public static AudioClip MenuPiece()
    {
        const int sectionBars = 12;
        int[][][] progressions =
        [
            [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59]],
            [[50, 53, 57, 60], [55, 59, 62, 65], [48, 52, 55, 59], [53, 57, 60, 64]],
            [[45, 48, 52, 55], [53, 57, 60, 64], [48, 52, 55, 59], [55, 59, 62, 67]],
            [[53, 57, 60, 64], [50, 53, 57, 62], [52, 55, 59, 64], [48, 52, 55, 60]],
        ];
        int[][] keyPatterns = [[0, 2, 1, 3, 2, -1, 3, 1], [0, -1, 2, 3, 1, -1, 2, -1], [3, 2, 1, 0, 1, 2, 3, -1], [0, 1, 2, 3, 2, 1, -1, -1]];
        var t = new Track(MenuBpm, progressions.Length * sectionBars * 4, duckDepth: 0.2f, duckPeriodBeats: 4, echoBeats: 0.75, echoFeedback: 0.38f);
        for (int sec = 0; sec < progressions.Length; sec++)
        {
            var chords = progressions[sec];
            var keys = keyPatterns[sec];
            bool pulse = sec is 1 or 2;
            for (int bar = 0; bar < sectionBars; bar++)
            {
                double b0 = (sec * sectionBars + bar) * 4;
                // Each four-bar phrase starts the progression a chord on and turns the keys' figure.
                int phrase = bar / 4;
                var chord = chords[(bar + phrase) % chords.Length];
                foreach (int n in chord) t.Play(t.Ducked, b0, Instrument.Pad2, 0.085f, Synth.Midi(n), 4);
                t.Play(t.Ducked, b0, Instrument.Sub, 0.32f, Synth.Midi(chord[0] - 12), 4);
                for (int s = 0; s < 8; s++)
                {
                    int k = keys[(s + 3 * phrase) % 8];
                    if (k < 0) continue;
                    int lift = sec == 3 && bar >= 8 ? 24 : 12;
                    t.Play(t.Echo, b0 + s * 0.5, Instrument.Keys, s == 0 ? 0.24f : 0.17f, Synth.Midi(chord[k] + lift));
                    if (sec != 0 || bar >= 4) t.Play(t.Main, b0 + s * 0.5 + 0.25, Instrument.Shaker, s % 2 == 0 ? 0.08f : 0.12f, variant: s % 2);
                }
                if (pulse || bar % 2 == 0) t.Play(t.Main, b0, Instrument.SoftKick, 0.45f);
                if (pulse) t.Play(t.Main, b0 + 2.5, Instrument.SoftKick, 0.3f);
                if (bar % 2 == 0) t.Play(t.Echo, b0 + 3, Instrument.Keys, 0.08f, Synth.Midi(chord[3] + 24));
            }
        }
        return Mix(t, MenuMusicName);
    }
}
