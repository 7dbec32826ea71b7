using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

public sealed partial class EditorScript
{
    /// <summary>How high the chosen colour's swatch rises, in interface units.</summary>
    public const float SwatchRise = 25f;

    public const string CounterFormat = "{0} / {1} \n<color=yellow>{2} / {3}</color>";

    // settlers, seats, star settlers and star seats of each colour, as last written into the counters
    private readonly int[] _shownCounts = new int[4 * LevelConfigExtensions.ColorCount];
    private readonly int[] _counts = new int[4 * LevelConfigExtensions.ColorCount];
    private bool _countsShown;

    /// <summary>Seats of a brick shape id; shapes beyond the known ones count none.</summary>
    public static int SeatCount(int shapeId) => shapeId switch
    {
        0 => 1,
        1 => 2,
        2 => 3,
        3 => 4,
        4 => 5,
        5 => 4,
        6 => 3,
        7 => 4,
        _ => 0,
    };

    /// <summary>Keys typed into a text field belong to the field, not to the editor's shortcuts.</summary>
    public static bool IsTyping => EventSystem.IsTyping;

    protected override void Update()
    {
        if (!IsTyping)
        {
            ModeKeys();
            ColorChoice(Input.InputString);
        }
        UpdateCounters();
    }

    private void ModeKeys()
    {
        if (Mode == null) return;
        if (Input.GetKeyDown(KeyCode.Q))
        {
            Mode.Value = (int)EditorMode.AddBrick;
            if (AddBrickToggle != null) AddBrickToggle.IsOn = true;
        }
        if (Input.GetKeyDown(KeyCode.W)) Mode.Value = (int)EditorMode.AddSettler;
        if (Input.GetKeyDown(KeyCode.A))
        {
            Mode.Value = (int)EditorMode.AddElevator;
            if (ElevatorSetToggle != null) ElevatorSetToggle.IsOn = false;
            if (TubeToggle != null) TubeToggle.IsOn = false;
        }
        if (Input.GetKeyDown(KeyCode.O)) Mode.Value = (int)EditorMode.ChangeBoard;
        if (Input.GetKeyDown(KeyCode.E)) Mode.Value = (int)EditorMode.AddLockNKey;
        if (Input.GetKeyDown(KeyCode.H)) Mode.Value = (int)EditorMode.AddHammerNCrate;
        if (Input.GetKeyDown(KeyCode.RightShift)) Mode.Value = (int)EditorMode.None;
    }

    /// <summary>
    /// A whole number typed this frame chooses the colour: 0 to 10, plus 10 while the star toggle is on (a choice
    /// past the star colours, 19, is refused), and switches the rock toggle off. The chosen colour's swatch rises.
    /// </summary>
    public void ColorChoice(string typed)
    {
        if (typed.Length == 0 || !int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        int previous = CurrentColorIndex;
        if (n >= 0 && n <= LevelConfigExtensions.ColorCount)
        {
            int chosen = (StarBrickToggle?.IsOn ?? false) ? n + LevelConfigExtensions.ColorCount : n;
            if (chosen < LevelValidator.PaletteSize)
            {
                CurrentColorIndex = chosen;
                if (RockToggle != null) RockToggle.IsOn = false;
            }
        }
        var before = Swatch(previous);
        before?.TweenLocalMoveY(0f, 0.2f);
        var now = Swatch(CurrentColorIndex);
        if (now == null) return;
        Tweens.Kill(now);
        now.TweenLocalMoveY(SwatchRise, 0.2f);
    }

    private Transform? Swatch(int color)
    {
        int i = EditorContent.Wrap(color);
        return ColorParentTransform != null && i < ColorParentTransform.ChildCount ? ColorParentTransform.GetChild(i) : null;
    }

    /// <summary>Counts settlers and seats per colour and writes the counters whose numbers changed.</summary>
    private void UpdateCounters()
    {
        CountInto(_counts);
        for (int i = 0; i < LevelConfigExtensions.ColorCount; i++)
        {
            int at = 4 * i;
            bool same = _countsShown;
            for (int k = 0; k < 4 && same; k++) same = _counts[at + k] == _shownCounts[at + k];
            if (same) continue;
            for (int k = 0; k < 4; k++) _shownCounts[at + k] = _counts[at + k];
            if (i < ColorTexts.Length && ColorTexts[i] is { } text)
                text.Text = string.Format(CultureInfo.InvariantCulture, CounterFormat, _counts[at], _counts[at + 1], _counts[at + 2], _counts[at + 3]);
        }
        _countsShown = true;
    }

    /// <summary>
    /// For each colour i, four numbers at 4 i: settlers of colour i (on cells and in elevator queues), seats of
    /// colour i, and the same two for the star colour i + 10. A brick's seats count under its colour, and an inner
    /// brick's under the inner brick's own colour; rocks count none.
    /// </summary>
    public void CountInto(int[] counts)
    {
        Array.Clear(counts);
        foreach (var s in Settlers) AddSettler(counts, s.ColorIndex);
        foreach (var cell in cells)
        {
            var e = cell.EditorElevator;
            if (!e.IsAlive()) continue;
            if (e!.ElevatorSettlers.Count > 0)
                foreach (var row in e.ElevatorSettlers) AddSettler(counts, row.ColorId);
            else
                foreach (var c in e.SettlerColorList) AddSettler(counts, c);
        }
        foreach (var b in Bricks)
        {
            if (b.isRock) continue;
            int seats = SeatCount(b.BrickID);
            AddSeats(counts, b.ColorIndex, seats);
            if (b.InsideColorId != -1) AddSeats(counts, b.InsideColorId, seats);
        }
    }

    private static void AddSettler(int[] counts, int color)
    {
        if (color < 0 || color >= LevelValidator.PaletteSize) return;
        counts[4 * (color % 10) + (color >= 10 ? 2 : 0)]++;
    }

    private static void AddSeats(int[] counts, int color, int seats)
    {
        if (color < 0 || color >= LevelValidator.PaletteSize) return;
        counts[4 * (color % 10) + (color >= 10 ? 3 : 1)] += seats;
    }
}
