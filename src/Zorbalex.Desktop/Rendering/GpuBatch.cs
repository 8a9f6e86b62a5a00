/*
 * Gathers triangles in one vertex and one index buffer and draws them together when the texture or
 * the clip changes, the buffer is full, or the caller asks. Begin comes first in a frame and sets
 * the device's state; Quad and Triangle then append through Reserve, and a last Flush must follow
 * or the final triangles never show. Later triangles cover earlier ones, as there is no depth
 * test.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbalex.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles in window pixels and sends them in as few draw calls as the picture
/// and clip changes allow. Colours and pictures are premultiplied by alpha.
/// </summary>
internal sealed class GpuBatch : IDisposable
{
    /// <summary>
    /// Indices are signed 16-bit numbers, so this must not pass 32768; the largest index now is
    /// 8191.
    /// </summary>
    private const int MaxVertices = 8192;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissorOn;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    /// <summary>
    /// Three indices per vertex are more than enough, so the vertices run out first: 2048 quads
    /// fill all 8192 vertices but take only 12288 of the 24576 indices.
    /// </summary>
    private readonly short[] _indices = new short[MaxVertices * 3];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private Rectangle _scissor;

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public GpuBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        // Culling is off because a transform that mirrors, such as a flipped y axis, reverses the
        // corners' order, and such triangles would vanish.
        _scissorOn = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    /// <summary>Starts a frame drawn into a window of that size, clipped to <paramref name="scissor"/>.</summary>
    public void Begin(int width, int height, Rectangle scissor)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        // With top 0 and bottom height, y runs down and positions are window pixels: in an 800 by
        // 600 window, (0, 0) is the top left corner and (800, 600) the bottom right.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissorOn;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _scissor = scissor;
        _device.ScissorRectangle = scissor;
        // With no texture set, the first Reserve of the frame calls Flush, which drops anything
        // left over from before instead of drawing it.
        _texture = null;
        DrawCalls = 0;
        Triangles = 0;
    }

    public Rectangle Scissor
    {
        get => _scissor;
        set
        {
            if (value == _scissor) return;
            // The device clips at the moment of drawing, so what was gathered under the old clip
            // must go out before the new one is set.
            Flush();
            _scissor = value;
            _device.ScissorRectangle = value;
        }
    }

    /// <summary>Room for this many vertices and indices with this picture; flushes when the picture changes or the buffer is full.</summary>
    private void Reserve(Texture2D texture, int vertices, int indices)
    {
        // Flush still draws with the old texture, so the new one is stored only afterwards. With
        // 8190 vertices waiting, a quad would make 8194, so the buffer is emptied and the quad
        // starts at 0.
        if (_texture != texture || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            Flush();
            _texture = texture;
        }
    }

    public void Quad(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        // a b c d go round the quad
        Reserve(texture, 4, 6);
        var v = _vertexCount;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertices[v + 3] = d;
        var i = _indexCount;
        // Two triangles share the diagonal from a to c: the first quad gives 0 1 2 and 0 2 3, the
        // next one 4 5 6 and 4 6 7.
        _indices[i] = (short)v;
        _indices[i + 1] = (short)(v + 1);
        _indices[i + 2] = (short)(v + 2);
        _indices[i + 3] = (short)v;
        _indices[i + 4] = (short)(v + 2);
        _indices[i + 5] = (short)(v + 3);
        _vertexCount += 4;
        _indexCount += 6;
    }

    public void Triangle(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        Reserve(texture, 3, 3);
        var v = _vertexCount;
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _indices[_indexCount] = (short)v;
        _indices[_indexCount + 1] = (short)(v + 1);
        _indices[_indexCount + 2] = (short)(v + 2);
        _vertexCount += 3;
        _indexCount += 3;
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }
        // An empty clip shows nothing, so the draw call is neither made nor counted, but the
        // buffer is emptied all the same.
        if (_scissor.Width > 0 && _scissor.Height > 0)
        {
            _effect.Texture = _texture;
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                // Apply hands the texture and matrices set on the effect to the device, so it has
                // to come after them and before the draw.
                pass.Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            }
            DrawCalls++;
            Triangles += _indexCount / 3;
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    public static VertexPositionColorTexture Vertex(System.Numerics.Vector2 p, XColor c, float u, float v) =>
        new(new Vector3(p.X, p.Y, 0), c, new Vector2(u, v));

    /// <summary>
    /// Frees only what the constructor made; the device belongs to the caller.
    /// </summary>
    public void Dispose()
    {
        _effect.Dispose();
        _scissorOn.Dispose();
    }
}
