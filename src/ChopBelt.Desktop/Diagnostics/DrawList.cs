/*
 * Stores rendered frames in a compact binary file and reads them back as draw commands.
 * DrawListWriter streams an eight-byte header, then tagged records, with a frame's records between
 * BeginFrame and EndFrame. DrawList.Load reads the whole file into memory and walks it once, which
 * fills the resource tables, checks the structure and notes where the commands of a frame begin.
 * CommandsOf then decodes a chosen frame again from that offset, stepping over resources already
 * loaded. Records carry no overall length, so writer, Decode, ReadResource and SkipResource must
 * agree on the order and width of fields.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Diagnostics;

/// <summary>
/// A file of real frames as the scene held them, for a benchmark to draw again the plain way: resources first
/// (each mesh, texture, font and text once), then per frame the view and every thing drawn, in draw order.
/// Little-endian records: a tag byte, then its fields.
/// </summary>
internal enum DrawTag : byte
{
    /// <summary>
    /// These numbers are the tag bytes in the file. Counting up from 1, Frame is 5 and EndFrame is
    /// 15, so a name inserted in the middle renumbers those after it and existing files would be
    /// misread unless the version changes too.
    /// </summary>
    Mesh = 1,
    Texture,
    Font,
    Text,
    Frame,
    DrawMesh,
    Sprite,
    Particle,
    Interface,
    Rect,
    Image,
    Radial,
    Label,
    Scissor,
    EndFrame,
}

/// <summary>What a frame is seen through: window, clear colour, camera, light, fog and the shake of the 3D view.</summary>
internal struct FrameView
{
    /// <summary>
    /// BeginFrame writes these fields and Reader.View reads them back in the same order, so a field
    /// added here needs a matching place in both.
    /// </summary>
    public int Width, Height;
    public RColor Clear;
    public Vector3 CameraPosition, CameraTarget, CameraUp;
    public float FieldOfView, Near, Far;
    public Vector3 LightDirection, LightColor, Ambient;
    public bool FogOn;
    public Vector3 FogColor;
    public float FogStart, FogEnd;
    public Vector2 Shake;
}

/// <summary>One drawn thing; which fields hold depends on <see cref="Tag"/>.</summary>
internal struct DrawCommand
{
    /// <summary>
    /// Decode starts from a default command, so fields the tag does not use are zero, false or
    /// null-like rather than left over from the command before.
    /// </summary>
    public DrawTag Tag;
    /// <summary>Mesh, texture (-1 for none), font.</summary>
    public int Resource;
    /// <summary>The label's text.</summary>
    public int Text;
    public Matrix4x4 World;
    public RColor Color;
    public RColor OutlineColor;
    public bool Lit;
    public bool On;
    /// <summary>Screen rectangle (x, y, w, h); a particle's position and size.</summary>
    public Vector4 Rect;
    /// <summary>Source rectangle in texture pixels.</summary>
    public Vector4 Source;
    /// <summary>Corner radius; fill amount; text size.</summary>
    public float A;
    /// <summary>Text spacing.</summary>
    public float B;
    /// <summary>Outline width in pixels, 0 for none.</summary>
    public float C;
}

/// <summary>
/// Positions and Normals must be equally long, because the record stores one vertex count and the
/// reader takes that many of both. Indices have a count of their own.
/// </summary>
internal sealed class DrawListMesh
{
    public required Vector3[] Positions;
    public required Vector3[] Normals;
    public required int[] Indices;
    public bool DoubleSided;
}

/// <summary>
/// Rgba holds four bytes a pixel. The record stores no byte count: a 2x2 texture is read back as 2
/// * 2 * 4 = 16 bytes, so a buffer of any other length would shift every record after it.
/// </summary>
internal sealed class DrawListTexture
{
    public int Width, Height;
    public required byte[] Rgba;
}

/// <summary>A font as the game loaded it: its file (null for raylib's built-in font) and atlas size.</summary>
internal sealed record DrawListFont(string? Path, int Size);

/// <summary>Writes a draw list.</summary>
internal sealed class DrawListWriter : IDisposable
{
    /// <summary>
    /// Written low byte first, the number puts the bytes 43 42 44 4C at the start of the file,
    /// which read as those four letters in order.
    /// </summary>
    public const uint Magic = 0x4C444243; // "CBDL"
    public const int Version = 1;

    private readonly BinaryWriter _w;

    /// <summary>
    /// Creates the file, replacing one already there, and writes the header that DrawList.Index
    /// checks: four bytes of magic, then four of version.
    /// </summary>
    public DrawListWriter(string path)
    {
        // The full path comes first so that a bare file name still yields a folder, the current
        // one. The result is null when the path is a root, hence the check below.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _w = new BinaryWriter(new BufferedStream(File.Create(path), 1 << 16), Encoding.UTF8);
        _w.Write(Magic);
        _w.Write(Version);
    }

    /// <summary>
    /// Counts finished frames: it rises in EndFrame, so a frame begun but not ended is not in it.
    /// </summary>
    public int Frames { get; private set; }

    /// <summary>
    /// The arrays go out as raw memory, 12 bytes a vector and 4 an index, with no prefix from
    /// BinaryWriter. The counts written just ahead of them are all the reader has to find their
    /// ends.
    /// </summary>
    public void Mesh(int id, DrawListMesh mesh)
    {
        Tag(DrawTag.Mesh);
        _w.Write(id);
        _w.Write(mesh.DoubleSided);
        _w.Write(mesh.Positions.Length);
        _w.Write(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
        _w.Write(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
        _w.Write(mesh.Indices.Length);
        _w.Write(MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
    }

    public void Texture(int id, int width, int height, ReadOnlySpan<byte> rgba)
    {
        Tag(DrawTag.Texture);
        _w.Write(id);
        _w.Write(width);
        _w.Write(height);
        _w.Write(rgba);
    }

    public void Font(int id, DrawListFont font)
    {
        Tag(DrawTag.Font);
        _w.Write(id);
        // A string record cannot hold null, so the built-in font is stored as an empty path, which
        // ReadResource turns back into null.
        _w.Write(font.Path ?? "");
        _w.Write(font.Size);
    }

    public void Text(int id, string text)
    {
        Tag(DrawTag.Text);
        _w.Write(id);
        _w.Write(text);
    }

    /// <summary>
    /// Opens a frame. Draw records belong between this and EndFrame: Index rejects one found
    /// outside a frame, and rejects a second Frame record before the first has ended. The writer
    /// itself does not check the order.
    /// </summary>
    public void BeginFrame(in FrameView v)
    {
        Tag(DrawTag.Frame);
        _w.Write(v.Width); _w.Write(v.Height);
        Write(v.Clear);
        Write(v.CameraPosition); Write(v.CameraTarget); Write(v.CameraUp);
        _w.Write(v.FieldOfView); _w.Write(v.Near); _w.Write(v.Far);
        Write(v.LightDirection); Write(v.LightColor); Write(v.Ambient);
        _w.Write(v.FogOn); Write(v.FogColor); _w.Write(v.FogStart); _w.Write(v.FogEnd);
        _w.Write(v.Shake.X); _w.Write(v.Shake.Y);
    }

    public void DrawMesh(int mesh, in Matrix4x4 world, RColor color, bool lit)
    {
        Tag(DrawTag.DrawMesh);
        _w.Write(mesh); Write(world); Write(color); _w.Write(lit);
    }

    public void Sprite(int texture, in Matrix4x4 world, RColor color)
    {
        Tag(DrawTag.Sprite);
        _w.Write(texture); Write(world); Write(color);
    }

    /// <summary>
    /// Decode packs this into one Rect: X, Y and Z are the position in the world and W is the size.
    /// </summary>
    public void Particle(Vector3 position, float size, RColor color)
    {
        Tag(DrawTag.Particle);
        Write(position); _w.Write(size); Write(color);
    }

    /// <summary>The 3D view is done; what follows is the interface, in screen pixels.</summary>
    public void Interface() => Tag(DrawTag.Interface);

    public void Rect(Vector4 rect, RColor color, float cornerRadius)
    {
        Tag(DrawTag.Rect);
        Write(rect); Write(color); _w.Write(cornerRadius);
    }

    /// <summary>
    /// The source rectangle goes first, then the destination. On reading, the destination lands in
    /// the command's Rect and the source in Source.
    /// </summary>
    public void Image(int texture, Vector4 source, Vector4 dest, RColor color)
    {
        Tag(DrawTag.Image);
        _w.Write(texture); Write(source); Write(dest); Write(color);
    }

    /// <param name="texture">-1 for a flat colour.</param>
    public void Radial(int texture, Vector4 rect, float fill, RColor color)
    {
        Tag(DrawTag.Radial);
        _w.Write(texture); Write(rect); _w.Write(fill); Write(color);
    }

    /// <summary>
    /// Only X and Y of the position are stored, so the decoded Rect has zero width and height. The
    /// text itself is a separate Text record, referred to here by its id.
    /// </summary>
    public void Label(int font, int text, Vector2 position, float size, float spacing, RColor color, float outline, RColor outlineColor)
    {
        Tag(DrawTag.Label);
        _w.Write(font); _w.Write(text); _w.Write(position.X); _w.Write(position.Y);
        _w.Write(size); _w.Write(spacing); Write(color); _w.Write(outline); Write(outlineColor);
    }

    /// <summary>Clipping from here on: <paramref name="rect"/> in screen pixels, or none.</summary>
    public void Scissor(bool on, Vector4 rect)
    {
        Tag(DrawTag.Scissor);
        _w.Write(on); Write(rect);
    }

    public void EndFrame()
    {
        Tag(DrawTag.EndFrame);
        Frames++;
    }

    private void Tag(DrawTag t) => _w.Write((byte)t);
    private void Write(RColor c) { _w.Write(c.R); _w.Write(c.G); _w.Write(c.B); _w.Write(c.A); }
    private void Write(Vector3 v) { _w.Write(v.X); _w.Write(v.Y); _w.Write(v.Z); }
    private void Write(Vector4 v) { _w.Write(v.X); _w.Write(v.Y); _w.Write(v.Z); _w.Write(v.W); }
    /// <summary>
    /// Copies the matrix as it lies in memory, 16 floats or 64 bytes, which is the block
    /// Reader.Matrix takes back.
    /// </summary>
    private void Write(in Matrix4x4 m) => _w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));

    /// <summary>
    /// Flushes the 64 KiB buffer and closes the file. Without this call the last records may not
    /// reach the disk, and loading would report the list as cut short.
    /// </summary>
    public void Dispose() => _w.Dispose();
}

/// <summary>A draw list read whole: its resources, and each frame's view and commands, decoded as they are walked.</summary>
internal sealed class DrawList
{
    /// <summary>
    /// Kept for the life of the list, since commands are decoded from these bytes on demand and not
    /// stored.
    /// </summary>
    private readonly byte[] _data;

    private DrawList(byte[] data) => _data = data;

    public Dictionary<int, DrawListMesh> Meshes { get; } = new();
    public Dictionary<int, DrawListTexture> Textures { get; } = new();
    public Dictionary<int, DrawListFont> Fonts { get; } = new();
    public Dictionary<int, string> Texts { get; } = new();
    /// <summary>
    /// Start is the byte offset just past the frame's view, where its first command, resource or
    /// EndFrame tag lies.
    /// </summary>
    public List<(FrameView View, int Start)> Frames { get; } = new();

    /// <exception cref="FormatException">Not a draw list, or cut short.</exception>
    public static DrawList Load(string path)
    {
        var list = new DrawList(File.ReadAllBytes(path));
        list.Index();
        return list;
    }

    /// <summary>The commands of frame <paramref name="index"/> (0-based), in draw order.</summary>
    public Commands CommandsOf(int index) => new(_data, Frames[index].Start);

    private void Index()
    {
        var r = new Reader(_data, 0);
        // The length test runs first, so a file too short for the header is reported as not a draw
        // list instead of failing inside the reader.
        if (_data.Length < 8 || r.UInt() != DrawListWriter.Magic) throw new FormatException("not a draw list");
        if (r.Int() != DrawListWriter.Version) throw new FormatException("a draw list of another version");
        try
        {
            while (!r.AtEnd)
            {
                var tag = (DrawTag)r.Byte();
                if (IsResource(tag)) { ReadResource(tag, ref r); continue; }
                if (tag != DrawTag.Frame) throw new FormatException($"unexpected record {tag} at byte {r.Position - 1}");
                var view = r.View();
                Frames.Add((view, r.Position));
                // Resources first met in a frame are written inside it, just before their first use.
                while (true)
                {
                    // The frame's end can be found only by decoding everything up to it. The
                    // commands are thrown away, but a bad tag or a missing EndFrame shows up at
                    // load and not in the middle of a walk.
                    var t = (DrawTag)r.Byte();
                    if (t == DrawTag.EndFrame) break;
                    if (IsResource(t)) ReadResource(t, ref r);
                    else Decode(t, ref r, out _);
                }
            }
        }
        catch (ArgumentOutOfRangeException) { throw new FormatException("the draw list is cut short"); }
    }

    private static bool IsResource(DrawTag t) => t is DrawTag.Mesh or DrawTag.Texture or DrawTag.Font or DrawTag.Text;

    /// <summary>
    /// The reader is a struct passed by reference, so the position it reaches carries over to the
    /// caller. An id that occurs twice keeps the later resource.
    /// </summary>
    private void ReadResource(DrawTag tag, ref Reader r)
    {
        switch (tag)
        {
            case DrawTag.Mesh:
            {
                int id = r.Int();
                bool twoSided = r.Bool();
                int n = r.Int();
                var positions = r.Array<Vector3>(n);
                var normals = r.Array<Vector3>(n);
                var indices = r.Array<int>(r.Int());
                Meshes[id] = new DrawListMesh { Positions = positions, Normals = normals, Indices = indices, DoubleSided = twoSided };
                break;
            }
            case DrawTag.Texture:
            {
                int id = r.Int(), w = r.Int(), h = r.Int();
                Textures[id] = new DrawListTexture { Width = w, Height = h, Rgba = r.Array<byte>(checked(w * h * 4)) };
                break;
            }
            case DrawTag.Font:
            {
                int id = r.Int();
                var file = r.String();
                Fonts[id] = new DrawListFont(file.Length == 0 ? null : file, r.Int());
                break;
            }
            case DrawTag.Text:
            {
                int id = r.Int();
                Texts[id] = r.String();
                break;
            }
        }
    }

    /// <summary>
    /// Moves past exactly the bytes ReadResource would consume. A vertex takes 24 bytes, 12 for
    /// position and 12 for normal, so a mesh of 3 vertices and 3 indices skips 72 and then 12.
    /// </summary>
    private static void SkipResource(DrawTag tag, ref Reader r)
    {
        switch (tag)
        {
            case DrawTag.Mesh: r.Int(); r.Bool(); int n = r.Int(); r.Skip(checked(n * 24)); r.Skip(checked(r.Int() * 4)); break;
            case DrawTag.Texture: r.Int(); int w = r.Int(), h = r.Int(); r.Skip(checked(w * h * 4)); break;
            case DrawTag.Font: r.Int(); r.String(); r.Int(); break;
            case DrawTag.Text: r.Int(); r.String(); break;
        }
    }

    /// <summary>
    /// Shared by the checking pass in Index and by Commands.Next. Several reads inside one
    /// expression are fine because C# evaluates arguments from left to right, the order in which
    /// the writer stored them.
    /// </summary>
    private static void Decode(DrawTag tag, ref Reader r, out DrawCommand c)
    {
        c = default;
        c.Tag = tag;
        switch (tag)
        {
            case DrawTag.DrawMesh: c.Resource = r.Int(); c.World = r.Matrix(); c.Color = r.Color(); c.Lit = r.Bool(); break;
            case DrawTag.Sprite: c.Resource = r.Int(); c.World = r.Matrix(); c.Color = r.Color(); break;
            case DrawTag.Particle: c.Rect = new Vector4(r.Vector3(), r.Float()); c.Color = r.Color(); break;
            case DrawTag.Interface: break;
            case DrawTag.Rect: c.Rect = r.Vector4(); c.Color = r.Color(); c.A = r.Float(); break;
            case DrawTag.Image: c.Resource = r.Int(); c.Source = r.Vector4(); c.Rect = r.Vector4(); c.Color = r.Color(); break;
            case DrawTag.Radial: c.Resource = r.Int(); c.Rect = r.Vector4(); c.A = r.Float(); c.Color = r.Color(); break;
            case DrawTag.Label:
                c.Resource = r.Int(); c.Text = r.Int(); c.Rect = new Vector4(r.Float(), r.Float(), 0, 0);
                c.A = r.Float(); c.B = r.Float(); c.Color = r.Color(); c.C = r.Float(); c.OutlineColor = r.Color();
                break;
            case DrawTag.Scissor: c.On = r.Bool(); c.Rect = r.Vector4(); break;
            // Reached by an unknown byte or by a Frame tag inside a frame. Only the tag has been
            // read by now, so the position less one is where it stands.
            default: throw new FormatException($"unexpected command {tag} at byte {r.Position - 1}");
        }
    }

    /// <summary>Walks one frame's commands up to its end.</summary>
    public struct Commands
    {
        /// <summary>
        /// Mutable state held by value: a copy of the walker moves on independently, so one walk
        /// must keep using the same variable.
        /// </summary>
        private Reader _r;
        private bool _done;

        public Commands(byte[] data, int start)
        {
            _r = new Reader(data, start);
            _done = false;
        }

        /// <summary>
        /// Returns false with a default command once EndFrame is met. The flag makes that final, so
        /// further calls do not run on into the records of the next frame.
        /// </summary>
        public bool Next(out DrawCommand c)
        {
            c = default;
            while (!_done)
            {
                var tag = (DrawTag)_r.Byte();
                if (tag == DrawTag.EndFrame) { _done = true; break; }
                if (IsResource(tag)) { SkipResource(tag, ref _r); continue; }
                Decode(tag, ref _r, out c);
                return true;
            }
            return false;
        }
    }

    private struct Reader
    {
        private readonly byte[] _d;
        private int _p;

        public Reader(byte[] data, int position)
        {
            _d = data;
            _p = position;
        }

        public int Position => _p;
        public bool AtEnd => _p >= _d.Length;

        /// <summary>
        /// The one place the position moves. Slicing comes first and throws if fewer than n bytes
        /// are left, so a failed read leaves the position where it was. The span is a view of the
        /// data, not a copy.
        /// </summary>
        private ReadOnlySpan<byte> Take(int n)
        {
            var s = _d.AsSpan(_p, n);
            _p += n;
            return s;
        }

        public byte Byte() => Take(1)[0];
        public void Skip(int n) => Take(n);
        public bool Bool() => Byte() != 0;
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public Vector3 Vector3() => new(Float(), Float(), Float());
        public Vector4 Vector4() => new(Float(), Float(), Float(), Float());
        public RColor Color() { var s = Take(4); return new RColor(s[0], s[1], s[2], s[3]); }
        public Matrix4x4 Matrix() => MemoryMarshal.Read<Matrix4x4>(Take(64));

        public T[] Array<T>(int n) where T : unmanaged
        {
            // Caught here so that a negative count is named as such; the slice would otherwise
            // reject it and Index would report a file cut short.
            if (n < 0) throw new FormatException("a negative length in the draw list");
            var bytes = Take(checked(n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>()));
            // The copy gives the resource an array of its own. It is allocated only after Take has
            // found the bytes, so a huge count in a damaged file fails before any memory is
            // claimed for it.
            return MemoryMarshal.Cast<byte, T>(bytes).ToArray();
        }

        public string String()
        {
            // BinaryWriter's length prefix: 7 bits a byte.
            int length = 0, shift = 0;
            byte b;
            do
            {
                b = Byte();
                // Low bits come first. A length of 300 is stored as AC 02: 0x2C gives 44, then 2
                // << 7 adds 256. The length counts UTF-8 bytes, not characters.
                length |= (b & 0x7F) << shift;
                shift += 7;
                // Five bytes bring the shift to 35, enough for a 32-bit length; a sixth brings it
                // to 42 and is refused.
                if (shift > 35) throw new FormatException("a bad text length in the draw list");
            } while ((b & 0x80) != 0);
            return Encoding.UTF8.GetString(Take(length));
        }

        public FrameView View()
        {
            var v = new FrameView { Width = Int(), Height = Int(), Clear = Color() };
            v.CameraPosition = Vector3(); v.CameraTarget = Vector3(); v.CameraUp = Vector3();
            v.FieldOfView = Float(); v.Near = Float(); v.Far = Float();
            v.LightDirection = Vector3(); v.LightColor = Vector3(); v.Ambient = Vector3();
            v.FogOn = Bool(); v.FogColor = Vector3(); v.FogStart = Float(); v.FogEnd = Float();
            v.Shake = new Vector2(Float(), Float());
            return v;
        }
    }
}
