/*
 * Fills the shaders table from a UI bundle and a scene bundle, either over several frames
 * (InitShaders) or in one call (_initShaderEditor), both ending in KeepShaders. GetShader reads
 * that table and falls back to Shader.Find, and the replaceMaterial overloads use it to swap a
 * material's shader. The ReplaceShader overloads that take a name apply those swaps to the
 * renderers under an object. The check methods just log unsupported shaders and change nothing.
 */
using System.Collections;
using SlideOut.Engine;
using SlideOut.Engine.Assets;
using SlideOut.Framework;

namespace SlideOut.Framework.Res;

// Shaders: preloaded from the shader bundles, looked up by name, and swapped into materials.
public sealed partial class AssetLoader2
{
    public void InitShaders(string uiShader, string sceneShader) => StartCoroutine(InitShadersRoutine(uiShader, sceneShader));

    /// <summary>
    /// Needs both bundles: if either is missing, or its loader is null, it logs and stops with no
    /// shader kept. The yields spread the work, with at least one frame between two assets.
    /// </summary>
    private IEnumerator InitShadersRoutine(string uiShader, string sceneShader)
    {
        var uiBundle = uiLoader?.PreloadSync(uiShader);
        var sceneBundle = resLoader?.PreloadSync(sceneShader);
        if (uiBundle == null || sceneBundle == null)
        {
            LoggerHelper.Error("load shader failed:" + uiShader);
            yield break;
        }
        yield return null;
        // Shaders collect here and reach the table at the very end, so until then GetShader does
        // not see them and falls back to Shader.Find.
        var kept = new List<Shader>();
        var names = uiBundle.GetAllAssetNames();
        yield return null;
        foreach (var n in names)
        {
            var req = uiBundle.LoadAssetAsync(n, typeof(Shader));
            while (!req.isDone) yield return null;
            // A null result or an asset of another type fails this test and is left out.
            if (req.asset is Shader s) kept.Add(s);
            yield return null;
        }
        var sceneNames = sceneBundle.GetAllAssetNames();
        yield return null;
        foreach (var n in sceneNames)
        {
            var req = sceneBundle.LoadAssetAsync(n, typeof(Shader));
            while (!req.isDone) yield return null;
            if (req.asset is Shader s)
            {
                LoggerHelper.Debug(StringTools.AppendString("scene shader issurport:", s.isSupported ? "True" : "False", ",", s.name));
                kept.Add(s);
            }
            yield return null;
        }
        KeepShaders(kept);
    }

    /// <summary>
    /// Does the same work without yielding, so the table is filled when it returns.
    /// </summary>
    public void _initShaderEditor(string uiShader, string sceneShader)
    {
        var uiBundle = uiLoader?.PreloadSync(uiShader);
        if (uiBundle == null)
        {
            LoggerHelper.Error("load shader failed:" + uiShader);
            return;
        }
        var kept = new List<Shader>();
        foreach (var n in uiBundle.GetAllAssetNames())
            if (uiBundle.LoadAsset(n, typeof(Shader)) is Shader s) kept.Add(s);
        var sceneBundle = resLoader?.PreloadSync(sceneShader);
        if (sceneBundle == null)
        {
            LoggerHelper.Error("load shader failed:" + uiShader);
            LoggerHelper.Error("load shader failed:" + sceneShader);
            // Unlike the coroutine, a missing scene bundle does not discard the UI shaders already
            // loaded.
            KeepShaders(kept);
            return;
        }
        foreach (var n in sceneBundle.GetAllAssetNames())
            if (sceneBundle.LoadAsset(n, typeof(Shader)) is Shader s)
            {
                LoggerHelper.Debug(StringTools.AppendString("scene shader issurport:", s.isSupported ? "True" : "False", ",", s.name));
                kept.Add(s);
            }
        KeepShaders(kept);
    }

    /// <summary>
    /// The first shader under a name wins. UI shaders are listed before scene shaders, so on a
    /// shared name the UI one stays, and an entry GetShader stored earlier is not overwritten
    /// either.
    /// </summary>
    private void KeepShaders(List<Shader> kept)
    {
        foreach (var s in kept)
        {
            if (shaders.ContainsKey(s.name)) continue;
            shaders[s.name] = s;
            LoggerHelper.Debug(StringTools.AppendString("preload shader:", s.name, ",isssupport:", s.isSupported ? "True" : "False"));
        }
    }

    public Shader? GetShader(string name)
    {
        if (shaders.TryGetValue(name, out var s)) return s;
        s = Shader.Find(name);
        // A miss is stored too: after one failed Find, later calls for that name return null from
        // the table without searching again.
        shaders[name] = s;
        return s;
    }

    /// <summary>
    /// Looks the shader up under its current name, which swaps in the table's instance of the same
    /// shader. When the lookup gives null the material keeps what it has.
    /// </summary>
    public void replaceMaterial(Material? material)
    {
        if (material?.shader == null) return;
        if (GetShader(material.shader.name) is { } s) material.shader = s;
    }

    public void replaceMaterial(Material? material, string name)
    {
        if (material?.shader == null) return;
        if (GetShader(name) is { } s) material.shader = s;
    }

    /// <summary>
    /// Acts when the current shader name equals src exactly. With src "A" and dest "B", a material
    /// on "A" moves to "B" and one on "C" is untouched.
    /// </summary>
    public void replaceMaterial(Material? material, string src, string dest)
    {
        if (material?.shader == null || material.shader.name != src) return;
        if (GetShader(dest) is { } s) material.shader = s;
    }

    /// <summary>
    /// Covers inactive children as well, so parts that are hidden now show the new shader once they
    /// are activated.
    /// </summary>
    public void ReplaceShader(GameObject? obj, string orig, string dest)
    {
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var m in r.materials) replaceMaterial(m, orig, dest);
            // If the loop above already changed this material, its name is now dest and no longer
            // matches orig, so this call leaves it alone.
            replaceMaterial(r.material, orig, dest);
        }
    }

    public void ReplaceShader(GameObject? obj, string name)
    {
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var m in r.materials) replaceMaterial(m, name);
            replaceMaterial(r.material, name);
        }
    }

    public void ReplaceShader(GameObject? obj) { }

    public void ReplaceSceneShader() { }

    /// <summary>
    /// Reads the shared materials and logs the unsupported ones, which is why the support value in
    /// the message is the fixed text "False".
    /// </summary>
    public void checkShaders(GameObject? obj)
    {
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
            foreach (var m in r.sharedMaterials.Append(r.sharedMaterial))
                if (m?.shader != null && !m.shader.isSupported)
                    LoggerHelper.Debug(StringTools.AppendString("check shader:", m.shader.name, ",issupport:", "False", ",obj:", r.gameObject.name, ",go:", obj));
    }

    /// <summary>
    /// Walks the renderers of the current world, inactive ones included, instead of one object's
    /// children.
    /// </summary>
    public void checkSceneShaders()
    {
        foreach (var r in World.Current.FindObjectsOfType<Renderer>(includeInactive: true))
            foreach (var m in r.sharedMaterials.Append(r.sharedMaterial))
                if (m?.shader != null && !m.shader.isSupported)
                    LoggerHelper.Debug(StringTools.AppendString("check scene shader:", m.shader.name, ",issupport:", "False", ",obj:", r.gameObject.name));
    }

    /// <summary>
    /// Takes its shader straight from Shader.Find, bypassing the table, and puts it on shared
    /// materials whose shader already has that name. It does nothing when Find returns null.
    /// </summary>
    public void testShader()
    {
        const string name = "t4m-bump4DetailMap_ModelUV";
        var found = Shader.Find(name);
        if (found == null) return;
        foreach (var r in World.Current.FindObjectsOfType<Renderer>(includeInactive: true))
            foreach (var m in r.sharedMaterials)
                if (m?.shader?.name == name)
                {
                    m.shader = found;
                    LoggerHelper.Debug(StringTools.AppendString("replace scene shader:", name, ",issurport:", found.isSupported ? "True" : "False"));
                }
    }

    /// <summary>
    /// A null shader gives false; otherwise the names must match exactly, including case.
    /// </summary>
    public static bool CheckShader(Shader? shader, string name) => shader != null && shader.name == name;
}
