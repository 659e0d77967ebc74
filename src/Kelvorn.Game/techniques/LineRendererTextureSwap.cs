/*
 * Cycles a line material's main texture through a list of sprites: Configure hands over the line,
 * material and frames, and LateUpdate feeds each frame's time to Step.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Techniques;

/// <summary>Animates a beam line by swapping its texture at a fixed rate; a long frame still advances one texture.</summary>
public class LineRendererTextureSwap : Behaviour
{
    public LineRenderer? lineRenderer;
    public List<Sprite> textures = new();
    public float frameRate = 12;
    public float timer;
    public int currentIndex;
    public Material? lineMaterial;

    public void Configure(LineRenderer line, Material? material, List<Sprite> frames)
    {
        lineRenderer = line;
        lineMaterial = material;
        textures = frames;
        timer = 0;
        currentIndex = 0;
    }

    protected override void Start() => lineMaterial ??= lineRenderer?.SharedMaterial;

    protected override void LateUpdate() => Step(Host.Time.DeltaTime);

    public void Step(float dt)
    {
        if (textures.Count == 0) return;
        timer += dt;
        if (timer < 1 / frameRate) return;
        // The excess time is dropped, not carried over: at a rate of 12 the threshold is about
        // 0.083 s, so a 0.2 s frame advances one texture and the next wait starts from zero.
        timer = 0;
        currentIndex = (currentIndex + 1) % textures.Count;
        lineMaterial?.SetTexture(Material.MainTexture, textures[currentIndex].Texture);
    }
}
