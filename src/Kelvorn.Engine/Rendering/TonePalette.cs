using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// The slot colours of tone-mask materials as rows of one palette (16 RGBA float texels a row), so a
/// backend can paint every such sprite with one shader and one palette texture. Materials with the same
/// colours share a row; rows not used in the current frame are taken back when room is needed, and the
/// palette grows (doubling) only when every row is in use this frame. Unset slots are transparent black.
/// </summary>
public sealed class TonePalette
{
    /// <summary>Floats per row: 16 slots of RGBA.</summary>
    public const int RowFloats = ToneMask.SlotCount * 4;

    private sealed class Entry
    {
        public TonePalette? Owner;
        public int Row;
        public int Stamp;
        public int Version;
        public int SeenFrame;
    }

    private readonly float[] _scratch = new float[RowFloats];
    private List<Material> _seen = new();
    private List<Material> _seenBefore = new();
    // Rows chained by colour hash, for sharing rows between equal colour sets.
    private readonly Dictionary<int, int> _chains = new();
    private float[] _data;
    private int[] _stamp;
    private int[] _lastUsed;
    private int[] _hash;
    private int[] _next;
    private bool[] _linked;
    private int _rowsTaken;
    private int _clock;
    private int _frame = 1;
    private int _dirtyFirst = int.MaxValue;
    private int _dirtyEnd = -1;

    public TonePalette(int initialRows = 64, int maxRows = 4096)
    {
        if (initialRows < 1) throw new ArgumentOutOfRangeException(nameof(initialRows));
        MaxRows = Math.Max(initialRows, maxRows);
        _data = new float[initialRows * RowFloats];
        _stamp = new int[initialRows];
        _lastUsed = new int[initialRows];
        _hash = new int[initialRows];
        _next = new int[initialRows];
        _linked = new bool[initialRows];
    }

    /// <summary>Rows the palette holds now (its texture's height).</summary>
    public int Capacity => _stamp.Length;

    public int MaxRows { get; }

    /// <summary>Row-major RGBA floats, Capacity rows of 16 texels; replaced by a larger array when the palette grows.</summary>
    public float[] Data => _data;

    /// <summary>Counts up each time Data is replaced, so the backend knows to make a new texture.</summary>
    public int Generation { get; private set; }

    /// <summary>Rows in use this frame.</summary>
    public int RowsUsedThisFrame { get; private set; }

    /// <summary>Starts a frame: rows used before it may now be taken back.</summary>
    public void BeginFrame()
    {
        _frame++;
        RowsUsedThisFrame = 0;
        (_seen, _seenBefore) = (_seenBefore, _seen);
        _seen.Clear();
    }

    /// <summary>
    /// Brings the rows of the materials drawn last frame up to date, so that colour changes made since
    /// reach the backend in one upload before drawing starts; materials new to the palette get their
    /// rows when first drawn.
    /// </summary>
    public void RefreshPrevious()
    {
        for (int i = 0; i < _seenBefore.Count; i++) Resolve(_seenBefore[i], false);
    }

    /// <summary>Whether a material paints with the tone-mask shader (and so can use a palette row).</summary>
    public static bool Paints(Material? material) => material != null && ReferenceEquals(material.Shader, ToneMaskShader.Source);

    /// <summary>The row holding the material's slot colours, kept for this frame; -1 when the palette is full.</summary>
    public int RowOf(Material material) => Resolve(material, true);

    private int Resolve(Material material, bool drawn)
    {
        var entry = material.PaletteEntry as Entry;
        if (entry != null && ReferenceEquals(entry.Owner, this) && entry.Version == material.Version && _stamp[entry.Row] == entry.Stamp)
        {
            Touch(entry.Row);
            if (drawn) See(entry, material);
            return entry.Row;
        }
        FillScratch(material);
        int hash = HashScratch();
        int row = Find(hash);
        if (row < 0)
        {
            row = TakeRow();
            if (row < 0) return -1;
            _scratch.CopyTo(_data, row * RowFloats);
            Link(row, hash);
            MarkDirty(row);
        }
        Touch(row);
        if (entry == null || !ReferenceEquals(entry.Owner, this))
        {
            entry = new Entry { Owner = this };
            material.PaletteEntry = entry;
        }
        entry.Row = row;
        entry.Stamp = _stamp[row];
        entry.Version = material.Version;
        if (drawn) See(entry, material);
        return row;
    }

    private void See(Entry entry, Material material)
    {
        if (entry.SeenFrame == _frame) return;
        entry.SeenFrame = _frame;
        _seen.Add(material);
    }

    /// <summary>
    /// Counts up each time a row is taken back for other colours: a row and its stamp name one colour set
    /// for as long as the stamp holds, so what is made from a row's colours can be keyed by the two.
    /// </summary>
    public int StampOf(int row) => _stamp[row];

    /// <summary>The colour of a slot in a row (what the shader will read).</summary>
    public Color ColorAt(int row, int slot)
    {
        int i = row * RowFloats + slot * 4;
        return new Color(_data[i], _data[i + 1], _data[i + 2], _data[i + 3]);
    }

    /// <summary>Whether rows were written since the last TakeDirty.</summary>
    public bool HasDirtyRows => _dirtyEnd >= 0;

    /// <summary>The rows changed since the last call, as one range; false when none did.</summary>
    public bool TakeDirty(out int firstRow, out int rowCount)
    {
        firstRow = _dirtyFirst;
        rowCount = _dirtyEnd - _dirtyFirst;
        if (_dirtyEnd < 0) return false;
        _dirtyFirst = int.MaxValue;
        _dirtyEnd = -1;
        return true;
    }

    private void Touch(int row)
    {
        if (_lastUsed[row] == _frame) return;
        _lastUsed[row] = _frame;
        RowsUsedThisFrame++;
    }

    private void MarkDirty(int row)
    {
        _dirtyFirst = Math.Min(_dirtyFirst, row);
        _dirtyEnd = Math.Max(_dirtyEnd, row + 1);
    }

    private void FillScratch(Material material)
    {
        Array.Clear(_scratch);
        var values = material.Values;
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i];
            if (v.Kind != MaterialValueKind.Color) continue;
            int slot = SlotOfName(v.Name);
            if (slot < 0) continue;
            _scratch[slot * 4] = v.Color.R;
            _scratch[slot * 4 + 1] = v.Color.G;
            _scratch[slot * 4 + 2] = v.Color.B;
            _scratch[slot * 4 + 3] = v.Color.A;
        }
    }

    // "_C0".."_C15" without building strings.
    private static int SlotOfName(string name)
    {
        if (name.Length is < 3 or > 4 || name[0] != '_' || name[1] != 'C') return -1;
        int slot = 0;
        for (int i = 2; i < name.Length; i++)
        {
            int d = name[i] - '0';
            if ((uint)d > 9) return -1;
            slot = slot * 10 + d;
        }
        if (name.Length == 4 && name[2] == '0') return -1;
        return slot < ToneMask.SlotCount ? slot : -1;
    }

    private int HashScratch()
    {
        var h = new HashCode();
        for (int i = 0; i < RowFloats; i++) h.Add(_scratch[i]);
        return h.ToHashCode();
    }

    private int Find(int hash)
    {
        if (!_chains.TryGetValue(hash, out int row)) return -1;
        var wanted = _scratch.AsSpan();
        for (; row >= 0; row = _next[row])
            if (_data.AsSpan(row * RowFloats, RowFloats).SequenceEqual(wanted)) return row;
        return -1;
    }

    private void Link(int row, int hash)
    {
        _hash[row] = hash;
        _next[row] = _chains.TryGetValue(hash, out int head) ? head : -1;
        _chains[hash] = row;
        _linked[row] = true;
    }

    private void Unlink(int row)
    {
        if (!_linked[row]) return;
        _linked[row] = false;
        int hash = _hash[row];
        int head = _chains[hash];
        if (head == row)
        {
            if (_next[row] >= 0) _chains[hash] = _next[row];
            else _chains.Remove(hash);
            return;
        }
        for (int r = head; _next[r] >= 0; r = _next[r])
        {
            if (_next[r] != row) continue;
            _next[r] = _next[row];
            return;
        }
    }

    private int TakeRow()
    {
        if (_rowsTaken < Capacity) return _rowsTaken++;
        // Sweep once from where the last sweep stopped for a row nobody drew with this frame.
        for (int n = 0; n < Capacity; n++)
        {
            int row = _clock;
            _clock = (_clock + 1) % Capacity;
            if (_lastUsed[row] == _frame) continue;
            Unlink(row);
            _stamp[row]++;
            return row;
        }
        if (Capacity >= MaxRows) return -1;
        Grow(Math.Min(MaxRows, Capacity * 2));
        return _rowsTaken++;
    }

    private void Grow(int rows)
    {
        Array.Resize(ref _data, rows * RowFloats);
        Array.Resize(ref _stamp, rows);
        Array.Resize(ref _lastUsed, rows);
        Array.Resize(ref _hash, rows);
        Array.Resize(ref _next, rows);
        Array.Resize(ref _linked, rows);
        Generation++;
        // The new texture is made from all of Data, so nothing is pending.
        _dirtyFirst = int.MaxValue;
        _dirtyEnd = -1;
    }
}
