/*
 * Build turns one camera's view into a filled RenderFrame and is the entry point for the rest of
 * the class. It walks the current renderer set and hands each kind of renderer to its own Add
 * method, which resolves a surface and appends meshes or camera-facing quads to the frame. Blended
 * work lands in TransparentMeshes or Batches, and TransparentOrder holds an index into one of the
 * two with its distance. The lights are gathered next, and the order list is sorted once
 * everything has been added. The class has no fields, so what the steps share, including the
 * vertex storage and the line stations, lives in the frame passed in.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Works out what a camera draws: every enabled renderer on a layer the camera sees, its materials and property
/// block resolved, opaque surfaces apart from transparent ones (ordered farthest first), lines and particles
/// turned into camera-facing quads, and the lights. Runs without a window; the backend only submits the result.
/// </summary>
public static class RenderFrameBuilder
{
    public static void Build(Camera camera, RenderFrame frame)
    {
        // Reset has to come first, because the steps below append to the frame's lists.
        frame.Reset();
        var ct = camera.Transform;
        frame.Camera = camera;
        frame.CameraPosition = ct.Position;
        frame.CameraRotation = ct.Rotation;
        frame.FieldOfView = camera.FieldOfView;
        var camPos = ct.Position;
        var camRight = ct.Right;
        var camUp = ct.Up;
        int mask = camera.CullingMask;

        // Renderer adds itself to this set in OnEnabled and leaves it in OnDisabled, so enabled
        // state needs no test in the loop.
        var renderers = ComponentSet<Renderer>.Current.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The culling mask has one bit per layer: layer 3 tests bit value 8, so a mask of 9
            // sees layers 0 and 3.
            if (r.IsDestroyed || (mask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // A renderer type with no case here is passed over and draws nothing.
            switch (r)
            {
                case MeshRenderer m:
                    AddMesh(frame, m, camPos);
                    break;
                case SpriteRenderer s:
                    AddSprite(frame, s, camPos);
                    break;
                case LineRenderer l:
                    AddLine(frame, l, camPos);
                    break;
                case ParticleSystem p:
                    AddParticles(frame, p, camPos, camRight, camUp);
                    break;
                case TextLabel t:
                    if (t.Text.Length > 0)
                    {
                        var scale = t.Transform.LossyScale;
                        // Labels go to their own list and take no part in the transparent sort.
                        // The absolute value keeps the size positive under a mirrored scale: font
                        // size 2 with a Y scale of -3 gives 6.
                        frame.Labels.Add(new LabelDraw
                        {
                            Text = t.Text,
                            Position = t.Transform.Position,
                            Color = t.Color,
                            Size = t.FontSize * MathF.Abs(scale.Y),
                            Font = t.Font,
                            Alignment = t.Alignment,
                        });
                    }

                    break;
            }
        }

        AddLights(frame, camPos);
        // Sorting comes last because the Add methods append to this list. The span looks straight
        // into the list's storage, so the list is sorted in place and must not grow while the span
        // is in use.
        SortFarthestFirst(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.TransparentOrder));
    }

    /// <summary>The surface of <paramref name="material"/> with the renderer's property block and tint applied.</summary>
    public static SurfaceParams Resolve(Material? material, MaterialPropertyBlock block, Color tint, MaterialShader defaultShader = MaterialShader.Lit, BlendMode defaultMode = BlendMode.Opaque)
    {
        SurfaceParams s;
        // A material can name its own dissolve and metallic properties, so the ids to look for in
        // the block depend on the material. Without one, the default ids from Shader apply.
        int dissolveId, metallicId;
        if (material is null)
        {
            // The caller's default shader and blend mode count only here; a material brings its
            // own.
            s = new SurfaceParams
            {
                Color = Color.White,
                TextureST = new Vector4(1f, 1f, 0f, 0f),
                Emission = Color.Black,
                DissolveEdge = new Color(1f, 0.55f, 0.15f),
                Shader = defaultShader,
                Mode = defaultMode,
            };
            dissolveId = Shader.DissolveAmountId;
            metallicId = Shader.MetallicId;
        }
        else
        {
            var sc = material.MainTextureScale;
            var so = material.MainTextureOffset;
            s = new SurfaceParams
            {
                Color = material.Color,
                Texture = material.MainTexture,
                TextureST = new Vector4(sc.X, sc.Y, so.X, so.Y),
                Emission = material.EmissionColor,
                Dissolve = material.Dissolve,
                DissolveEdge = material.DissolveEdgeColor,
                Metallic = material.Metallic,
                Shader = material.ShaderKind,
                Mode = material.BlendMode,
            };
            dissolveId = material.DissolveId;
            metallicId = material.MetallicPropertyId;
        }

        // Block entries overwrite what the material gave. An entry must match in both id and kind,
        // and one that matches no branch is ignored. Colours accept any kind but a texture, while
        // the float properties read X alone.
        for (int i = 0; i < block.EntryCount; i++)
        {
            var e = block.EntryAt(i);
            if (e.Id == Shader.ColorId && e.Kind != MaterialPropertyKind.Texture)
            {
                s.Color = Color.FromVector4(e.Value);
            }
            else if (e.Id == Shader.MainTexId && e.Kind == MaterialPropertyKind.Texture)
            {
                s.Texture = e.Texture;
            }
            else if (e.Id == Shader.MainTexStId && e.Kind == MaterialPropertyKind.Vector)
            {
                s.TextureST = e.Value;
            }
            else if (e.Id == Shader.EmissionColorId && e.Kind != MaterialPropertyKind.Texture)
            {
                s.Emission = Color.FromVector4(e.Value);
            }
            else if (e.Id == dissolveId && e.Kind == MaterialPropertyKind.Float)
            {
                s.Dissolve = e.Value.X;
            }
            else if (e.Id == metallicId && e.Kind == MaterialPropertyKind.Float)
            {
                s.Metallic = e.Value.X;
            }
        }

        // The tint comes after the block, so it also applies to a colour the block has set.
        s.Color *= tint;
        return s;
    }

    private static void AddMesh(RenderFrame frame, MeshRenderer m, Vector3 camPos)
    {
        var world = m.Transform.LocalToWorld;
        if (m.TryGetMorph(out var morphScale, out var morphOffset))
        {
            // Vectors are rows here, so the leftmost matrix acts first: the morph scales, then
            // shifts, in the object's local space before the object's own transform places it.
            world = Matrix4x4.CreateScale(morphScale) * Matrix4x4.CreateTranslation(morphOffset) * world;
        }

        // Measured to the object's origin after the morph, not to its nearest surface. The slots
        // share this value.
        float distance = Vector3.Distance(world.Translation, camPos);
        // A renderer without materials still gets one draw: MaterialAt(0) returns null and Resolve
        // falls back to a lit, opaque white surface.
        int slots = Math.Max(1, m.MaterialCount);
        for (int slot = 0; slot < slots; slot++)
        {
            var surface = Resolve(m.MaterialAt(slot), m.Block, m.Color);
            // One draw per slot, with the slot number as the mesh part. With three slots, LastSlot
            // is true for slot 2 alone.
            var draw = new MeshDraw
            {
                World = world,
                Shape = m.Shape,
                Mesh = m.Mesh,
                Part = slot,
                LastSlot = slot == slots - 1,
                Surface = surface,
                Distance = distance,
                CastShadows = m.ShadowCastingMode == ShadowCastingMode.On,
            };
            AddDraw(frame, draw);
        }
    }

    private static void AddDraw(RenderFrame frame, in MeshDraw draw)
    {
        // The final colour's alpha counts as well as the mode, so an opaque material tinted to
        // alpha 0.5 is sorted with the transparent surfaces. The margin below 1 absorbs rounding
        // in the colour product.
        if (draw.Surface.Mode == BlendMode.Opaque && draw.Surface.Color.A >= 0.999f)
        {
            frame.Opaque.Add(draw);
        }
        else
        {
            // The index is read before the mesh is added, when the count equals the position the
            // mesh will take. Swapping these two lines would point one past it.
            frame.TransparentOrder.Add((false, frame.TransparentMeshes.Count, draw.Distance));
            frame.TransparentMeshes.Add(draw);
        }
    }

    private static void AddSprite(RenderFrame frame, SpriteRenderer s, Vector3 camPos)
    {
        var size = s.Size;
        // The sprite's size scales the quad before its own transform is applied.
        var world = Matrix4x4.CreateScale(size.X, size.Y, 1f) * s.Transform.LocalToWorld;
        var surface = Resolve(s.SharedMaterial, s.Block, s.Color, MaterialShader.Unlit, BlendMode.Transparent);
        if (s.SharedMaterial is null || surface.Texture is null)
        {
            // The renderer's sprite fills in only when neither the material nor the property block
            // supplied a texture.
            surface.Texture ??= s.Sprite;
        }

        // With Opaque ruled out, AddDraw puts sprites in the sorted list even at full alpha.
        // Additive stays as it is.
        if (surface.Mode == BlendMode.Opaque)
        {
            surface.Mode = BlendMode.Transparent;
        }

        // Mirrors the texture inside its own region. Tiling 0.5 with offset 0.25 covers 0.25 to
        // 0.75; it becomes tiling -0.5 with offset 0.75, which runs from 0.75 back to 0.25. The
        // offset must change first, since it needs the tiling's old sign.
        if (s.FlipX)
        {
            surface.TextureST.Z += surface.TextureST.X;
            surface.TextureST.X = -surface.TextureST.X;
        }

        if (s.FlipY)
        {
            surface.TextureST.W += surface.TextureST.Y;
            surface.TextureST.Y = -surface.TextureST.Y;
        }

        AddDraw(frame, new MeshDraw
        {
            World = world,
            Shape = PrimitiveShape.Quad,
            Part = 0,
            LastSlot = true,
            Surface = surface,
            Distance = Vector3.Distance(world.Translation, camPos),
        });
    }

    private static void AddLine(RenderFrame frame, LineRenderer line, Vector3 camPos)
    {
        var points = line.RawPositions;
        int n = points.Length;
        // One point makes no segment, so nothing is added to the frame.
        if (n < 2)
        {
            return;
        }

        // Closing a two-point line would only retrace its single segment, so a loop needs three
        // points. Four points give four segments when looped, the last from point 3 to point 0,
        // and three when open.
        bool loop = line.Loop && n > 2;
        int segments = loop ? n : n - 1;
        var surface = Resolve(line.SharedMaterial, line.Block, Color.White, MaterialShader.Unlit, BlendMode.Transparent);
        var toWorld = line.Transform.LocalToWorld;
        bool world = line.UseWorldSpace;

        // The length is taken from the raw points, before any transform, so scaling a local-space
        // line does not change how often a tiled texture repeats.
        float total = 0f;
        for (int i = 0; i < segments; i++)
        {
            total += Vector3.Distance(points[i], points[(i + 1) % n]);
        }

        // This call must precede the loop below: it fills the frame's station list and returns the
        // number of quads to reserve.
        int quadCount = LineStations(frame, line, points, segments, total);
        // Read before AddQuads claims the space, so it marks where this line's vertices begin.
        int first = frame.VertexCount;
        var quads = frame.AddQuads(quadCount);
        var stations = frame.LineStations;
        var st = surface.TextureST;
        bool tile = line.TextureMode == LineTextureMode.Tile;
        Vector3 center = Vector3.Zero;
        int q = 0;
        for (int k = 0; k + 1 < frame.LineStationCount; k++)
        {
            var s0 = stations[k];
            var s1 = stations[k + 1];
            // Neighbouring stations of different segments are the end of one and the start of the
            // next, so no quad lies between them. Two plain segments give four stations: pairs 0-1
            // and 2-3 draw, pair 1-2 is skipped.
            if (s0.Segment != s1.Segment)
            {
                continue;
            }

            int i = s0.Segment;
            var a = world ? points[i] : Vector3.Transform(points[i], toWorld);
            var b = world ? points[(i + 1) % n] : Vector3.Transform(points[(i + 1) % n], toWorld);
            var p0 = Vector3.Lerp(a, b, s0.Along);
            var p1 = Vector3.Lerp(a, b, s1.Along);
            // Tiling measures u in units of length, stretching in fractions of the line. With a
            // total of 5 and T of 0.4, u is 2 when tiled and 0.4 when stretched.
            float u0 = tile ? s0.T * total : s0.T;
            float u1 = tile ? s1.T * total : s1.T;
            // Half the width, because the quad reaches this far to both sides of the line.
            float w0 = line.WidthAt(s0.T) * 0.5f;
            float w1 = line.WidthAt(s1.T) * 0.5f;
            var c0 = line.ColorAt(s0.T) * surface.Color;
            var c1 = line.ColorAt(s1.T) * surface.Color;
            // Taken from the whole segment rather than this piece, so quads that split a segment
            // meet edge to edge.
            var side = Side(a, b, camPos);
            var v = quads.Slice(q * 4, 4);
            v[0] = new BatchVertex { Position = p0 - side * w0, UV = UV(u0, 1f, st), Color = c0 };
            v[1] = new BatchVertex { Position = p1 - side * w1, UV = UV(u1, 1f, st), Color = c1 };
            v[2] = new BatchVertex { Position = p1 + side * w1, UV = UV(u1, 0f, st), Color = c1 };
            v[3] = new BatchVertex { Position = p0 + side * w0, UV = UV(u0, 0f, st), Color = c0 };
            center += (p0 + p1) * 0.5f;
            q++;
        }

        // The mean of the quad midpoints stands for the whole line, which is sorted as a single
        // batch.
        float distance = Vector3.Distance(center / Math.Max(1, q), camPos);
        AddBatch(frame, surface, first, q * 4, distance, softDot: false);
    }

    /// <summary>
    /// Where the line's quads start and end: at every point, and inside a segment wherever a key of the colour
    /// gradient or width curve falls (and, for a curved width, every sixteenth of the length), so the strip shows
    /// the keys however few points the line has. Returns how many quads they make.
    /// </summary>
    private static int LineStations(RenderFrame frame, LineRenderer line, ReadOnlySpan<Vector3> points, int segments, float total)
    {
        const int CurveSteps = 16;
        var gradient = line.ColorGradient.Keys;
        var curve = line.WidthCurve;
        bool curved = curve.Length > 1;
        // The station list is shared by the frame's lines, so each line starts it afresh.
        frame.LineStationCount = 0;
        int n = points.Length;
        int quads = 0;
        float along = 0f;
        for (int i = 0; i < segments; i++)
        {
            float len = Vector3.Distance(points[i], points[(i + 1) % n]);
            // The segment's start and end as fractions of the length: segments of 1 and 3 span 0
            // to 0.25 and 0.25 to 1. If the points all coincide the total is zero, and equal
            // shares by index avoid dividing by it.
            float ta = total > 0f ? along / total : i / (float)segments;
            float tb = total > 0f ? (along + len) / total : (i + 1) / (float)segments;
            along += len;
            int firstOfSegment = frame.LineStationCount;
            frame.AddLineStation(new LineStation(i, ta, 0f));
            if (gradient is not null)
            {
                foreach (var key in gradient)
                {
                    AddInside(frame, i, key.Time, ta, tb);
                }
            }

            for (int k = 0; k < curve.Length; k++)
            {
                AddInside(frame, i, curve[k].Time, ta, tb);
            }

            if (curved)
            {
                for (int k = 1; k < CurveSteps; k++)
                {
                    AddInside(frame, i, k / (float)CurveSteps, ta, tb);
                }
            }

            // The stations inside the segment in order along it (few, so an insertion sort).
            var inner = frame.LineStations.Slice(firstOfSegment + 1, frame.LineStationCount - firstOfSegment - 1);
            // Sorting is needed because gradient keys, width keys and curve steps were added as
            // separate runs. The segment's start station is left out of the slice and its end is
            // added afterwards, so both keep their places. Equal times both stay and give a quad
            // of no length.
            for (int a = 1; a < inner.Length; a++)
            {
                var x = inner[a];
                int b = a - 1;
                while (b >= 0 && inner[b].T > x.T)
                {
                    inner[b + 1] = inner[b];
                    b--;
                }

                inner[b + 1] = x;
            }

            frame.AddLineStation(new LineStation(i, tb, 1f));
            // A segment's stations make one quad fewer than their number: start, one key and end
            // give two. This must agree with the pairs AddLine draws, since it reserves exactly
            // this many quads.
            quads += frame.LineStationCount - firstOfSegment - 1;
        }

        return quads;
    }

    private static void AddInside(RenderFrame frame, int segment, float t, float ta, float tb)
    {
        // Keys at or very near an end are dropped because the ends are stations already. Passing
        // this test also means tb exceeds ta, so the division below cannot be by zero. With ta
        // 0.25 and tb 0.75, a key at 0.375 lies 0.25 along the segment.
        if (t > ta + 1e-5f && t < tb - 1e-5f)
        {
            frame.AddLineStation(new LineStation(segment, t, (t - ta) / (tb - ta)));
        }
    }

    private static void AddParticles(RenderFrame frame, ParticleSystem ps, Vector3 camPos, Vector3 camRight, Vector3 camUp)
    {
        var live = ps.LiveParticles;
        if (live.Length == 0)
        {
            return;
        }

        bool local = ps.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = ps.Transform.LocalToWorld;
        // Only the X scale affects particle size, and only in local space; world-space particles
        // ignore the transform's scale.
        float scale = local ? MathF.Abs(ps.Transform.LossyScale.X) : 1f;
        var surface = ParticleSurface(ps, ps.SharedMaterial);
        int first = frame.VertexCount;
        var quads = frame.AddQuads(live.Length);
        var st = surface.TextureST;
        var sheet = ps.TextureSheet;
        // At least one column and row, so the divisions and remainder below never meet zero.
        int columns = sheet.Enabled ? Math.Max(1, sheet.Columns) : 1;
        int rows = sheet.Enabled ? Math.Max(1, sheet.Rows) : 1;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float h = ps.GetCurrentSize(p) * scale * 0.5f;
            var r = camRight * h;
            var u = camUp * h;
            var col = ps.GetCurrentColor(p) * surface.Color;

            // The sheet's frames run left to right from the top row; v = 0 is the texture's top.
            int f = sheet.Enabled ? ps.GetSheetFrame(p) : 0;
            // In a sheet of 4 columns and 2 rows, frame 5 is column 1, row 1: u from 0.25 to 0.5
            // and v from 0.5 to 1.
            float u0 = (f % columns) / (float)columns, u1 = u0 + 1f / columns;
            float v0 = (f / columns) / (float)rows, v1 = v0 + 1f / rows;
            var q = quads.Slice(i * 4, 4);
            q[0] = new BatchVertex { Position = c - r - u, UV = UV(u0, v1, st), Color = col };
            q[1] = new BatchVertex { Position = c + r - u, UV = UV(u1, v1, st), Color = col };
            q[2] = new BatchVertex { Position = c + r + u, UV = UV(u1, v0, st), Color = col };
            q[3] = new BatchVertex { Position = c - r + u, UV = UV(u0, v0, st), Color = col };
        }

        // The system's origin stands for the whole batch, even when particles are simulated in
        // world space. Particles within it keep their stored order.
        float distance = Vector3.Distance(toWorld.Translation, camPos);
        AddBatch(frame, surface, first, live.Length * 4, distance, softDot: surface.Texture is null);

        if (ps.Trails.Enabled)
        {
            AddTrails(frame, ps, live, local, toWorld, scale, camPos, distance);
        }
    }

    private static void AddTrails(RenderFrame frame, ParticleSystem ps, ReadOnlySpan<Particle> live, bool local, Matrix4x4 toWorld, float scale, Vector3 camPos, float distance)
    {
        // A trail of m points needs m quads, not m - 1, because the particle's current position
        // adds one more point at the head.
        int quadsNeeded = 0;
        for (int i = 0; i < live.Length; i++)
        {
            quadsNeeded += ps.TrailOf(i).Length;
        }

        if (quadsNeeded == 0)
        {
            return;
        }

        // Trails use the second material slot if there is one, otherwise the particles' own
        // material.
        var surface = ParticleSurface(ps, ps.MaterialCount > 1 ? ps.MaterialAt(1) : ps.SharedMaterial);
        int first = frame.VertexCount;
        var quads = frame.AddQuads(quadsNeeded);
        var width = ps.Trails.WidthOverTrail;
        int q = 0;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var trail = ps.TrailOf(i);
            int m = trail.Length;
            var col = ps.GetCurrentColor(p) * surface.Color;
            // Half the particle's size, so a trail width of 1 is as wide as the particle itself.
            float size = ps.GetCurrentSize(p) * scale * 0.5f;
            var head = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // Three stored points give head to trail[2], trail[2] to trail[1], then trail[1] to
            // trail[0]. The head stands in at k = 0, where the index m - k would be past the end.
            for (int k = 0; k < m; k++)
            {
                // From the particle back along its trail: segment k runs from point m-k (the head for k = 0) to m-k-1.
                var a = k == 0 ? head : Point(trail[m - k], local, toWorld);
                var b = Point(trail[m - k - 1], local, toWorld);
                float t0 = k / (float)m;
                float t1 = (k + 1) / (float)m;
                float w0 = width.Evaluate(t0) * size;
                float w1 = width.Evaluate(t1) * size;
                var side = Side(a, b, camPos);
                // Alpha fades in a straight line to zero at the tail. With four segments, the
                // first ends at 0.75 of the particle's alpha.
                var c1 = col.WithAlpha(col.A * (1f - t1));
                var c0 = col.WithAlpha(col.A * (1f - t0));
                var v = quads.Slice(q * 4, 4);
                v[0] = new BatchVertex { Position = a - side * w0, UV = new Vector2(t0, 1f), Color = c0 };
                v[1] = new BatchVertex { Position = b - side * w1, UV = new Vector2(t1, 1f), Color = c1 };
                v[2] = new BatchVertex { Position = b + side * w1, UV = new Vector2(t1, 0f), Color = c1 };
                v[3] = new BatchVertex { Position = a + side * w0, UV = new Vector2(t0, 0f), Color = c0 };
                q++;
            }
        }

        AddBatch(frame, surface, first, q * 4, distance, softDot: false);
    }

    /// <summary>Sorts by distance, largest first (a quicksort on the span; the library sorts allocate a comparison).</summary>
    private static void SortFarthestFirst(Span<(bool IsBatch, int Index, float Distance)> items)
    {
        // Partitions until 16 or fewer items remain, which the insertion sort below then finishes.
        while (items.Length > 16)
        {
            float pivot = items[items.Length / 2].Distance;
            int i = 0, j = items.Length - 1;
            while (i <= j)
            {
                // The strict comparisons stop at items equal to the pivot, which keeps both scans
                // inside the span.
                while (items[i].Distance > pivot)
                {
                    i++;
                }

                while (items[j].Distance < pivot)
                {
                    j--;
                }

                if (i <= j)
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }

            // Recurse into the smaller side, loop on the larger.
            if (j + 1 < items.Length - i)
            {
                // Recursing into the shorter part keeps the call depth to about the logarithm of
                // the item count, even when the pivots split badly.
                SortFarthestFirst(items[..(j + 1)]);
                items = items[i..];
            }
            else
            {
                SortFarthestFirst(items[i..]);
                items = items[..(j + 1)];
            }
        }

        for (int k = 1; k < items.Length; k++)
        {
            var x = items[k];
            int m = k - 1;
            while (m >= 0 && items[m].Distance < x.Distance)
            {
                items[m + 1] = items[m];
                m--;
            }

            items[m + 1] = x;
        }
    }

    /// <summary>A particle material's surface, blended as the system says.</summary>
    private static SurfaceParams ParticleSurface(ParticleSystem ps, Material? material)
    {
        var surface = Resolve(material, ps.Block, Color.White, MaterialShader.Unlit, BlendMode.Transparent);
        // The system's own setting overrides the material's blend mode. Otherwise an additive
        // material stays additive and any other mode, Opaque included, becomes Transparent.
        surface.Mode = ps.BlendMode switch
        {
            ParticleBlendMode.Additive => BlendMode.Additive,
            ParticleBlendMode.Alpha => BlendMode.Transparent,
            _ => surface.Mode == BlendMode.Additive ? BlendMode.Additive : BlendMode.Transparent,
        };
        return surface;
    }

    private static Vector3 Point(Vector3 p, bool local, Matrix4x4 toWorld) => local ? Vector3.Transform(p, toWorld) : p;

    private static void AddBatch(RenderFrame frame, SurfaceParams surface, int first, int count, float distance, bool softDot)
    {
        // The flag tells this entry apart from the mesh entries made in AddDraw. As there, the
        // count must be read before the batch is added to serve as its index.
        frame.TransparentOrder.Add((true, frame.Batches.Count, distance));
        frame.Batches.Add(new QuadBatch { Surface = surface, FirstVertex = first, VertexCount = count, Distance = distance, SoftDot = softDot });
    }

    /// <summary>The unit vector across a segment, in the plane facing the camera.</summary>
    private static Vector3 Side(Vector3 a, Vector3 b, Vector3 camPos)
    {
        var dir = b - a;
        var toCam = camPos - (a + b) * 0.5f;
        // The cross product is at right angles to both the segment and the direction to the
        // camera. A segment from (0,0,0) to (2,0,0) seen from (1,0,5) gives (0,-10,0), which
        // becomes (0,-1,0).
        var side = Vector3.Cross(dir, toCam);
        float len = side.Length();
        // The product vanishes when the segment has no length or points straight at the camera. A
        // fixed axis then avoids dividing by zero.
        return len > 1e-6f ? side / len : Vector3.UnitY;
    }

    /// <summary>
    /// Tiling is applied before the offset: u of 1 with tiling 2 and offset 0.5 gives 2.5.
    /// </summary>
    private static Vector2 UV(float u, float v, Vector4 st) => new(u * st.X + st.Z, v * st.Y + st.W);

    private static void AddLights(RenderFrame frame, Vector3 camPos)
    {
        var lights = ComponentSet<Light>.Current.Items;
        // Starts below any intensity that passes the test in the loop, so the first directional
        // light is taken.
        float best = -1f;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsDestroyed || l.Intensity <= 0f)
            {
                continue;
            }

            var t = l.Transform;
            // SpotCos is the cosine of half the cone angle: 60 degrees gives cos 30, about 0.866.
            var data = new LightData
            {
                Type = l.Type,
                Position = t.Position,
                Direction = t.Forward,
                Color = l.Color * l.Intensity,
                Range = l.Range,
                SpotCos = MathF.Cos(l.SpotAngle * 0.5f * GameMath.Deg2Rad),
            };
            if (l.Type == LightType.Directional)
            {
                // The brightest directional light becomes the main one and the others are dropped.
                // On a tie the earlier one stays, and with none MainLight is not assigned here.
                if (l.Intensity > best)
                {
                    best = l.Intensity;
                    frame.MainLight = data;
                }
            }
            else
            {
                // Everything that is not directional goes here, spot lights included.
                frame.PointLights.Add(data);
            }
        }

        if (frame.PointLights.Count > RenderFrame.MaxPointLights)
        {
            // The nearest lights must be moved to the front before the tail is cut off. At or
            // under the limit, the lights keep the order they were found in.
            KeepNearest(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame.PointLights), camPos);
            frame.PointLights.RemoveRange(RenderFrame.MaxPointLights, frame.PointLights.Count - RenderFrame.MaxPointLights);
        }
    }

    /// <summary>Moves the lights nearest <paramref name="camPos"/> to the front, nearest first (a partial selection sort, no comparison delegate).</summary>
    private static void KeepNearest(Span<LightData> lights, Vector3 camPos)
    {
        for (int k = 0; k < RenderFrame.MaxPointLights && k < lights.Length; k++)
        {
            int best = k;
            // Squared distances rank the same as true ones and save a square root.
            float bestDistance = Vector3.DistanceSquared(lights[k].Position, camPos);
            for (int i = k + 1; i < lights.Length; i++)
            {
                float d = Vector3.DistanceSquared(lights[i].Position, camPos);
                if (d < bestDistance)
                {
                    best = i;
                    bestDistance = d;
                }
            }

            (lights[k], lights[best]) = (lights[best], lights[k]);
        }
    }
}
