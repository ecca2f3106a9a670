using System.Numerics;

namespace Torvo.Game.Content.Meshes;

// Curved body panels: a grid of points on the outer skin, shaded smoothly across the grid, given a thickness along
// its normals and closed by walls round its edge. Side panels loft a cross-section along the car; top panels
// (hood, roof, lids) sweep a crowned profile across it.
public sealed partial class MeshBuilder
{
    /// <summary>
    /// A smooth skin through the points <paramref name="grid"/>[i, j] (i along the first direction, j along the second),
    /// <paramref name="thickness"/> deep behind it, its front towards <paramref name="outward"/>.
    /// </summary>
    public void SurfaceGrid(Vector3[,] grid, float thickness, Vector3 outward)
    {
        int nu = grid.GetLength(0), nv = grid.GetLength(1);
        if (nu < 2 || nv < 2) return;
        // The grid's handedness: the normal of Cross(along v, along u) points outwards unless flipped.
        var probe = Vector3.Cross(grid[nu / 2, Math.Min(nv / 2 + 1, nv - 1)] - grid[nu / 2, Math.Max(nv / 2 - 1, 0)],
            grid[Math.Min(nu / 2 + 1, nu - 1), nv / 2] - grid[Math.Max(nu / 2 - 1, 0), nv / 2]);
        bool flip = Vector3.Dot(probe, outward) < 0;

        var normals = new Vector3[nu, nv];
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
            {
                var du = grid[Math.Min(i + 1, nu - 1), j] - grid[Math.Max(i - 1, 0), j];
                var dv = grid[i, Math.Min(j + 1, nv - 1)] - grid[i, Math.Max(j - 1, 0)];
                var n = Vector3.Cross(dv, du);
                if (flip) n = -n;
                // A column squeezed to a point (the end of an arch cut) borrows the general direction.
                normals[i, j] = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.Normalize(outward);
            }

        // Each point's distance along the skin to the nearest edge of the panel: where wear starts.
        var edge = EdgeDistances(grid);
        int outer = VertexCount;
        float span = MathF.Max(1e-4f, Vector3.Distance(grid[0, 0], grid[nu - 1, nv - 1]));
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
            {
                _edgeDistance = edge[i, j];
                Vertex(grid[i, j], normals[i, j], new Vector2((float)i / (nu - 1), (float)j / (nv - 1)) * span);
            }
        int inner = VertexCount;
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
            {
                _edgeDistance = edge[i, j];
                Vertex(grid[i, j] - normals[i, j] * thickness, -normals[i, j], new Vector2((float)i / (nu - 1), (float)j / (nv - 1)) * span);
            }
        _edgeDistance = 0f; // the walls are the edge

        for (int i = 0; i + 1 < nu; i++)
            for (int j = 0; j + 1 < nv; j++)
            {
                int a = i * nv + j, b = i * nv + j + 1, c = (i + 1) * nv + j + 1, d = (i + 1) * nv + j;
                if (!flip)
                {
                    Tri(outer + a, outer + b, outer + c); Tri(outer + a, outer + c, outer + d);
                    Tri(inner + a, inner + c, inner + b); Tri(inner + a, inner + d, inner + c);
                }
                else
                {
                    Tri(outer + a, outer + c, outer + b); Tri(outer + a, outer + d, outer + c);
                    Tri(inner + a, inner + b, inner + c); Tri(inner + a, inner + c, inner + d);
                }
            }

        // The walls round the edge face away from the row next to them.
        for (int i = 0; i + 1 < nu; i++)
        {
            Wall(grid[i, 0], grid[i + 1, 0], normals[i, 0], normals[i + 1, 0], grid[i, 0] - grid[i, 1]);
            Wall(grid[i, nv - 1], grid[i + 1, nv - 1], normals[i, nv - 1], normals[i + 1, nv - 1], grid[i, nv - 1] - grid[i, nv - 2]);
        }
        for (int j = 0; j + 1 < nv; j++)
        {
            Wall(grid[0, j], grid[0, j + 1], normals[0, j], normals[0, j + 1], grid[0, j] - grid[1, j]);
            Wall(grid[nu - 1, j], grid[nu - 1, j + 1], normals[nu - 1, j], normals[nu - 1, j + 1], grid[nu - 1, j] - grid[nu - 2, j]);
        }

        _edgeDistance = float.PositiveInfinity;

        void Wall(Vector3 a, Vector3 b, Vector3 na, Vector3 nb, Vector3 away)
        {
            if (Vector3.DistanceSquared(a, b) < 1e-12f) return;
            QuadFacing(a, b, b - nb * thickness, a - na * thickness, away);
        }
    }

    /// <summary>Per grid point, the shorter of the runs along its row and its column to the grid's border.</summary>
    static float[,] EdgeDistances(Vector3[,] grid)
    {
        int nu = grid.GetLength(0), nv = grid.GetLength(1);
        var d = new float[nu, nv];
        for (int j = 0; j < nv; j++)
        {
            float total = 0;
            var run = new float[nu];
            for (int i = 1; i < nu; i++) run[i] = total += Vector3.Distance(grid[i, j], grid[i - 1, j]);
            for (int i = 0; i < nu; i++) d[i, j] = MathF.Min(run[i], total - run[i]);
        }
        for (int i = 0; i < nu; i++)
        {
            float total = 0;
            var run = new float[nv];
            for (int j = 1; j < nv; j++) run[j] = total += Vector3.Distance(grid[i, j], grid[i, j - 1]);
            for (int j = 0; j < nv; j++) d[i, j] = MathF.Min(d[i, j], MathF.Min(run[j], total - run[j]));
        }
        return d;
    }

    /// <summary>
    /// A side panel lofted along the car: between <paramref name="bottom"/>(x) and <paramref name="top"/>(x) over
    /// [<paramref name="x0"/>, <paramref name="x1"/>], its skin at |z| = <paramref name="skin"/>(x, y) on the side
    /// <paramref name="side"/> (+1 left, −1 right). The top rolls inwards over the last <paramref name="roll"/> metres
    /// into a shoulder, as a quarter round; a bottom that rises (a wheel arch) cuts the panel.
    /// </summary>
    public void LoftedSide(float x0, float x1, Func<float, float> bottom, Func<float, float> top, Func<float, float, float> skin,
        float side, float depth, float roll, int columns = 24, int rows = 6, int rollRows = 4)
    {
        if (x1 <= x0) return;
        int nv = rows + 1 + (roll > 0 ? rollRows : 0);
        var grid = new Vector3[columns + 1, nv];
        for (int i = 0; i <= columns; i++)
        {
            float x = x0 + (x1 - x0) * i / columns;
            float yb = bottom(x), yt = MathF.Max(top(x), yb);
            float r = MathF.Min(roll, (yt - yb) * 0.5f);
            float flatTop = yt - r;
            for (int j = 0; j <= rows; j++)
            {
                float y = yb + (flatTop - yb) * j / rows;
                grid[i, j] = new Vector3(x, y, side * skin(x, y));
            }
            if (roll <= 0) continue;
            float zEdge = skin(x, flatTop);
            for (int k = 1; k <= rollRows; k++)
            {
                float a = MathF.PI / 2 * k / rollRows;
                float y = flatTop + r * MathF.Sin(a);
                grid[i, rows + k] = new Vector3(x, y, side * (zEdge - r * (1 - MathF.Cos(a))));
            }
        }
        SurfaceGrid(grid, depth, new Vector3(0, 0, side));
    }

    /// <summary>
    /// A top panel (hood, roof, lid) over [<paramref name="x0"/>, <paramref name="x1"/>]: across the car from
    /// −<paramref name="halfWidth"/>(x) to +halfWidth(x) at the height <paramref name="height"/>(x) raised by
    /// <paramref name="crown"/> in the middle, and rolled down at both sides by <paramref name="roll"/> (0 for a
    /// panel that meets the fenders' shoulders).
    /// </summary>
    public void CrownedTop(float x0, float x1, Func<float, float> halfWidth, Func<float, float> height, float crown, float roll,
        float thickness, int columns = 12, int across = 10, int rollRows = 3)
    {
        if (x1 <= x0) return;
        int sideRows = roll > 0 ? rollRows : 0;
        int nv = across + 1 + 2 * sideRows;
        var grid = new Vector3[columns + 1, nv];
        for (int i = 0; i <= columns; i++)
        {
            float x = x0 + (x1 - x0) * i / columns;
            float hw = halfWidth(x), y0 = height(x);
            for (int j = 0; j <= across; j++)
            {
                float u = -1f + 2f * j / across;
                grid[i, sideRows + j] = new Vector3(x, y0 + crown * (1 - u * u), u * hw);
            }
            for (int k = 1; k <= sideRows; k++)
            {
                float a = MathF.PI / 2 * k / sideRows;
                float dz = roll * MathF.Sin(a), dy = roll * (1 - MathF.Cos(a));
                grid[i, sideRows - k] = new Vector3(x, y0 - dy, -(hw + dz));
                grid[i, sideRows + across + k] = new Vector3(x, y0 - dy, hw + dz);
            }
        }
        SurfaceGrid(grid, thickness, Vector3.UnitY);
    }

    /// <summary>One station of a swept section: its centre, the section's two axes and half sizes along them.</summary>
    public readonly record struct Section(Vector3 centre, Vector3 across, Vector3 outward, float halfWidth, float halfDepth);

    /// <summary>
    /// A solid swept through <paramref name="stations"/>: at each a rounded rectangle (2·halfWidth along across,
    /// 2·halfDepth along outward, corners rounded by up to <paramref name="round"/>), shaded smoothly round the section,
    /// closed by flat caps at both ends unless <paramref name="caps"/> is false (ends buried in what they meet).
    /// Pillars, bumpers and spokes are drawn so.
    /// </summary>
    public void Sweep(IReadOnlyList<Section> stations, float round, int cornerSegments = 3, bool caps = true)
    {
        int n = stations.Count;
        if (n < 2) return;
        int k = 4 * (cornerSegments + 1);
        var pos = new Vector3[n, k];
        var nor = new Vector3[n, k];
        for (int i = 0; i < n; i++)
        {
            var st = stations[i];
            var a = Vector3.Normalize(st.across);
            var o = Vector3.Normalize(st.outward - Vector3.Dot(st.outward, a) * a);
            float r = MathF.Max(1e-4f, MathF.Min(round, MathF.Min(st.halfWidth, st.halfDepth) - 1e-4f));
            int m = 0;
            // Corners counter-clockwise in (across, outward), starting at (+, +).
            (float sa, float so, float a0)[] corners = [(1, 1, 0), (-1, 1, MathF.PI / 2), (-1, -1, MathF.PI), (1, -1, 1.5f * MathF.PI)];
            foreach (var (sa, so, a0) in corners)
                for (int c = 0; c <= cornerSegments; c++)
                {
                    float ang = a0 + MathF.PI / 2 * c / cornerSegments;
                    var dir = a * MathF.Cos(ang) + o * MathF.Sin(ang);
                    pos[i, m] = st.centre + a * (sa * (st.halfWidth - r)) + o * (so * (st.halfDepth - r)) + dir * r;
                    nor[i, m] = dir;
                    m++;
                }
        }
        int start = VertexCount;
        for (int i = 0; i < n; i++)
            for (int m = 0; m < k; m++)
                Vertex(pos[i, m], nor[i, m], new Vector2((float)m / k, (float)i / (n - 1)));
        for (int i = 0; i + 1 < n; i++)
            for (int m = 0; m < k; m++)
            {
                int m1 = (m + 1) % k;
                int a = start + i * k + m, b = start + i * k + m1, c = start + (i + 1) * k + m1, d = start + (i + 1) * k + m;
                // Front faces wind so the cross of their edges points out along the section's normal.
                var face = Vector3.Cross(pos[i, m1] - pos[i, m], pos[i + 1, m1] - pos[i, m]);
                if (Vector3.Dot(face, nor[i, m] + nor[i, m1]) >= 0) { Tri(a, b, c); Tri(a, c, d); }
                else { Tri(a, c, b); Tri(a, d, c); }
            }
        if (!caps) return;
        Cap(0, stations[0].centre - stations[1].centre);
        Cap(n - 1, stations[n - 1].centre - stations[n - 2].centre);

        void Cap(int i, Vector3 away)
        {
            var c = stations[i].centre;
            for (int m = 0; m < k; m++) TriFacing(c, pos[i, m], pos[i, (m + 1) % k], away);
        }
    }
}
