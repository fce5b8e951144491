using Stationhouse.Game.Profile;
using Stationhouse.Platform;
using Stationhouse.Platform.Tweens;

namespace Stationhouse.Game.Arena;

/// <summary>
/// Gives an arena figure its body shape (five weights, from a preset or at random) and its own copy of
/// the toon material in its colours, and blinks the rim light when it collects a plain drop.
/// </summary>
public sealed class StickmanBodyCustomizer : Component
{
    public const string BaseColorProperty = "_BaseColor";
    public const string ShadowColorProperty = "_SColor";
    public const string RimMinProperty = "_RimMin";
    public const string RimMaxProperty = "_RimMax";

    /// <summary>Both rim floats rest here: no rim light.</summary>
    public const float RimRest = 2f;

    public StickFigure? stickmanMesh;
    public bool isRandomBody;
    public Color baseColor = Color.White;
    public Color shadowColor = Color.Gray;
    public float headSizeBlandShape;
    public float chubbySizeBlandShape;
    public float fatAmountBlandShape;
    public float femaleAmountBlandShape;
    public float sphereHeadSizeBlandShape;
    public bool isDebugLiveUpdateEnabled;
    public Material? stickmanMaterial;
    public StickmanTextController? stickmanTextController;
    public float[]? bodyParams;

    private Material? _activeMaterial;
    private readonly List<float> _values = new(5);
    private Action? _restRim;

    /// <summary>The figure's own material (made by <see cref="ApplyColor"/>).</summary>
    public Material? ActiveMaterial => _activeMaterial;

    protected override void Awake()
    {
        stickmanMesh ??= GetComponent<StickFigure>() ?? GetComponentInChildren<StickFigure>(includeInactive: true);
        stickmanTextController ??= GetComponent<StickmanTextController>();
        _restRim = RestRim;
        stickmanTextController?.SetNameText(null);
        ApplyProperties();
    }

    public StickmanBodyCustomizer Initialize(bool isRandomBody, Color baseColor, Color shadowColor, float[]? bodyParams,
        float headSize, float chubbySize, float fatAmount, float femaleAmount, float sphereHeadSize)
    {
        this.isRandomBody = isRandomBody;
        this.baseColor = baseColor;
        this.shadowColor = shadowColor;
        this.bodyParams = bodyParams;
        headSizeBlandShape = headSize;
        chubbySizeBlandShape = chubbySize;
        fatAmountBlandShape = fatAmount;
        femaleAmountBlandShape = femaleAmount;
        sphereHeadSizeBlandShape = sphereHeadSize;
        ApplyProperties();
        return this;
    }

    public void ApplyProperties()
    {
        _values.Clear();
        _values.Add(headSizeBlandShape);
        _values.Add(chubbySizeBlandShape);
        _values.Add(fatAmountBlandShape);
        _values.Add(femaleAmountBlandShape);
        _values.Add(sphereHeadSizeBlandShape);
        ApplyBodyParams(_values, bodyParams);
        ApplyColor();
    }

    private void ApplyBodyParams(List<float> list, float[]? preset)
    {
        if (preset is not null)
        {
            headSizeBlandShape = At(preset, 0);
            chubbySizeBlandShape = At(preset, 1);
            fatAmountBlandShape = At(preset, 2);
            femaleAmountBlandShape = At(preset, 3);
            sphereHeadSizeBlandShape = At(preset, 4);
            list.Clear();
            list.AddRange(preset);
        }
        else if (isRandomBody)
        {
            headSizeBlandShape = Random.Range(0, 15);
            chubbySizeBlandShape = Random.Range(0, 100);
            fatAmountBlandShape = Random.Range(0, 100);
            femaleAmountBlandShape = Random.Range(0, 100);
            sphereHeadSizeBlandShape = Random.Range(0, 30);
            list.Clear();
            list.Add(headSizeBlandShape);
            list.Add(chubbySizeBlandShape);
            list.Add(fatAmountBlandShape);
            list.Add(femaleAmountBlandShape);
            list.Add(sphereHeadSizeBlandShape);
        }

        bool allZero = true;
        foreach (var v in list)
            if (v != 0f) { allZero = false; break; }
        if (allZero || stickmanMesh is null) return;
        // The figure has five weights; a longer preset's extra entries have nothing to drive.
        for (int k = 0; k < list.Count && k < StickFigure.BlendShapeCount; k++) stickmanMesh.SetBlendShapeWeight(k, list[k]);
    }

    /// <summary>Makes the figure's own copy of the material in its two colours; the shared one is never changed.</summary>
    /// <summary>The tween that changes the body's size (kept by <see cref="ModelScaling"/>).</summary>
    internal ScaleTween? SizeTween;

    private MaterialFloatTween? _rimMin;
    private MaterialFloatTween? _rimMax;

    public void ApplyColor()
    {
        if (_activeMaterial is not null) Scene.Tweens.KillTarget(_activeMaterial);
        var m = stickmanMaterial is not null ? new Material(stickmanMaterial) : new Material("Stickman");
        m.SetColor(BaseColorProperty, baseColor);
        m.SetColor(ShadowColorProperty, shadowColor);
        // A figure rests where a blink ends, so the first blink cannot change its look for good.
        m.SetFloat(RimMinProperty, RimRest);
        m.SetFloat(RimMaxProperty, RimRest);
        _activeMaterial = m;
        _rimMin = _rimMax = null;
        if (stickmanMesh is not null) stickmanMesh.Material = m;
    }

    /// <summary>A short rim-light flash; a blink still running is completed first, so the rim never stays lit.</summary>
    public void RimBlink()
    {
        var m = _activeMaterial;
        if (m is null) return;
        Scene.Tweens.KillTarget(m, complete: true);
        float magnet = WorldParametersManager.Instance?.DropItemMagnetTime ?? 0.3f;
        // The two tweens are kept with the material and run again at every blink.
        if (_rimMin is null) _rimMin = Scene.Tweens.MaterialFloat(m, RimMinProperty, 0f, 0.05f);
        else _rimMin.Restart(0f, 0.05f);
        if (_rimMax is null) _rimMax = (MaterialFloatTween)Scene.Tweens.MaterialFloat(m, RimMaxProperty, 1f, magnet * 0.8f).SetLoops(2, LoopType.Yoyo);
        else _rimMax.Restart(1f, magnet * 0.8f);
        _rimMax.OnComplete(_restRim!);
    }

    private void RestRim()
    {
        if (_activeMaterial is null) return;
        _activeMaterial.SetFloat(RimMinProperty, RimRest);
        _activeMaterial.SetFloat(RimMaxProperty, RimRest);
    }

    private static float At(float[] a, int i) => i < a.Length ? a[i] : 0f;
}
