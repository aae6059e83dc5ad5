using System.Globalization;
using System.Numerics;
using Engine;

namespace QzKit;

/// <summary>Fits its element into the device's safe area, measured against the enclosing canvas.</summary>
public sealed class SafeAreaAdjust : Component
{
    /// <summary>Aspect ratio above which a notch is assumed where the device reports none.</summary>
    public const float ASPECT_ANDROID_EST = 1.778f;

    /// <summary>Share of the longer screen side taken as the estimated notch.</summary>
    public const float EST_SCREEN_PART_SAFE = 0.04f;

    /// <summary>Also apply to every other one in the active scene.</summary>
    public bool isTriggerOthers;

    /// <summary>Leave this element alone (only trigger the others).</summary>
    public bool isDoNotAdjustSelf;

    /// <summary>The canvas element measured against; found on the first frame when not set.</summary>
    public Element? parentRect;

    /// <summary>Set once the offsets have been applied.</summary>
    public bool isSafeAreaApplied;

    /// <summary>Device model name (the desktop has none); some models get a larger top inset.</summary>
    public static string DeviceModel { get; set; } = "";

    /// <summary>Height in pixels kept free at the bottom for a banner.</summary>
    public static float BannerHeight { get; set; }

    static SafeAreaAdjust() => StaticState.Register(static () =>
    {
        DeviceModel = "";
        BannerHeight = 0f;
    });

    private bool _firstFrameDone;
    private bool _pending;

    protected override void Update()
    {
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            FirstFrame();
        }
        else if (_pending)
        {
            Apply(false);
        }
    }

    private void FirstFrame()
    {
        if (!isDoNotAdjustSelf)
        {
            parentRect ??= FindCanvas();
            if (parentRect is null) return;
            Apply(false);
        }
        if (isTriggerOthers) TriggerAll(forced: true);
    }

    /// <summary>Applies to every <see cref="SafeAreaAdjust"/> under the active scene's roots, inactive ones included.</summary>
    public static void TriggerAll(bool forced)
    {
        foreach (var root in SceneManager.Current.ActiveScene.RootElements.ToArray())
            foreach (var s in root.GetComponentsInChildren<SafeAreaAdjust>(includeInactive: true))
            {
                if (forced) s.isSafeAreaApplied = false;
                s.Apply(false);
            }
    }

    /// <summary>Sets the element's offsets from the safe area, once unless forced; retries next frame on a tiny screen.</summary>
    public void Apply(bool forced)
    {
        if (isSafeAreaApplied && !forced) return;
        // One reached by another's trigger before its first frame looks for its canvas here.
        parentRect ??= FindCanvas();
        if (parentRect is null)
        {
            _pending = true;
            return;
        }
        if (Screen.Width < 100 || Screen.Height < 100)
        {
            _pending = true;
            return;
        }
        _pending = false;
        var canvas = parentRect.Rect;
        var o = ComputeOffsets(Screen.SafeArea, Screen.Width, Screen.Height, canvas.Width, canvas.Height, DeviceModel, BannerHeight);
        Element.AnchorMin = Vector2.Zero;
        Element.AnchorMax = Vector2.One;
        Element.AnchoredPosition = Vector2.Zero;
        Element.OffsetMin = new Vector2(o.left, o.bottom);
        Element.OffsetMax = new Vector2(o.right, o.top);
        isSafeAreaApplied = true;
    }

    private Element? FindCanvas()
    {
        for (var e = Element.Parent; e is not null; e = e.Parent)
            if (e.GetComponent<Canvas>() is not null) return e;
        return Element.GetComponent<Canvas>() is not null ? Element : null;
    }

    /// <summary>The offsets for a safe area (pixels, origin lower-left) on a W×H screen and a Cw×Ch canvas.</summary>
    /// <remarks>The vertical insets are used crosswise: the top offset comes from the safe area's y, the bottom one from its top gap.</remarks>
    public static SafeOffsets ComputeOffsets(Rect safe, float w, float h, float cw, float ch, string model = "", float bannerHeight = 0f)
    {
        var left = safe.X * cw / w;
        var right = -(w - (safe.X + safe.Width)) * cw / w;
        var top = -RawTop(safe, w, h, model) * ch / h;
        var bottom = MathF.Max(h - (safe.Y + safe.Height), bannerHeight) * ch / h;
        return new SafeOffsets(left, right, top, bottom);
    }

    /// <summary>The raw top inset in pixels: the safe area's y, or the notch estimate when it reports none.</summary>
    public static float RawTop(Rect safe, float w, float h, string model = "")
    {
        float raw;
        if (safe.Y >= 0.01f)
        {
            raw = safe.Y;
        }
        else
        {
            var longer = MathF.Max(w, h);
            var shorter = MathF.Min(w, h);
            raw = shorter > 0 && longer / shorter > ASPECT_ANDROID_EST ? longer * EST_SCREEN_PART_SAFE : 0f;
        }
        var name = model.Replace("iPhone", "", StringComparison.Ordinal);
        var comma = name.IndexOf(',');
        if (comma >= 0) name = name[..comma];
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var generation) && generation >= 15)
            raw *= 1.25f;
        return raw;
    }
}
