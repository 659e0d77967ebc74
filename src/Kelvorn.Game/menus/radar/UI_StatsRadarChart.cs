using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.Radar;

/// <summary>Draws a <see cref="Stats"/> as a filled five-point shape, redrawn whenever a stat changes through the stats.</summary>
public class UI_StatsRadarChart : Behaviour
{
    public const float Radius = 145f;
    public const float Step = 72f;

    /// <summary>Each corner's triangle with the centre: (0, 1, 2) … (0, 5, 1).</summary>
    public static readonly int[] Triangles = { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 1 };

    public Material? radarMaterial;
    public Texture? radarTexture2D;
    public MeshGraphic? radarMeshCanvasRenderer;
    public Stats? stats;

    public void SetStats(Stats stats)
    {
        if (this.stats != null) this.stats.OnStatsChanged -= OnChanged;
        this.stats = stats;
        stats.OnStatsChanged += OnChanged;
        UpdateStatsVisual();
    }

    private void OnChanged(object? sender, EventArgs e) => UpdateStatsVisual();

    /// <summary>The centre, then one corner per stat clockwise from the top, at 145 × its normalised value.</summary>
    public static Vector2[] Corners(Stats stats)
    {
        var vertices = new Vector2[6];
        for (int k = 1; k <= 5; k++)
        {
            float angle = -Step * (k - 1) * MathF.PI / 180f;
            var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            vertices[k] = up * Radius * stats.GetStatStatusNormalized((Stats.Type)(k - 1));
        }
        return vertices;
    }

    public void UpdateStatsVisual()
    {
        if (stats == null || radarMeshCanvasRenderer == null) return;
        var uvs = new Vector2[6];
        for (int k = 1; k < 6; k++) uvs[k] = Vector2.One;
        radarMeshCanvasRenderer.SetMesh(Corners(stats), uvs, Triangles);
        radarMeshCanvasRenderer.SharedMaterial = radarMaterial;
        radarMeshCanvasRenderer.Texture = radarTexture2D;
    }
}
