namespace VortexRun.Platform;

// Uploads ahead of the first draw: what a frame finds already on the GPU costs it no upload and no allocation.
public sealed partial class RaylibBackend
{
    public void Prepare(SceneObject tree, Material? material)
    {
        if (_gpu == null) return;
        PrepareTree(tree);
        if (material != null) PrepareMaterial(material);
    }

    private void PrepareTree(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            if (o.components[i] is not MeshRenderer r) continue;
            if (r.mesh != null) _gpu!.MeshFor(r.mesh);
            if (r.lods != null) foreach (var lod in r.lods) _gpu!.MeshFor(lod.mesh);
            if (r.sharedMaterial != null) PrepareMaterial(r.sharedMaterial);
        }
        for (int i = 0; i < o.ChildCount; i++) PrepareTree(o.GetChild(i));
    }

    // The same look-ups binding the material makes, so that each is asked and kept once.
    private void PrepareMaterial(Material mat)
    {
        var sh = _gpu!.ShaderFor(mat.shader);
        foreach (var kv in mat.textures)
        {
            if (sh.Location(kv.Key) < 0) continue;
            _gpu.TextureId(kv.Value);
            sh.Location(ScaleOffsetName(kv.Key));
        }
        if (sh.mainTex >= 0) sh.Location(ScaleOffsetName("_MainTex"));
        foreach (var kv in mat.colors) sh.Location(kv.Key);
        foreach (var kv in mat.floats) sh.Location(kv.Key);
    }
}
