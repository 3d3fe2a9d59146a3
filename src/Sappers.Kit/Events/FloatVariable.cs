namespace OrvoSystems;

/// <summary>A float kept in a shared asset.</summary>
public sealed class FloatVariable
{
    public string name = "Float";
    public float value;
}

/// <summary>A float that is either a constant or a shared variable.</summary>
public sealed class FloatReference
{
    public bool useConstant = true;
    public float constantValue;
    public FloatVariable? variable;

    public FloatReference() { }
    public FloatReference(float value) => constantValue = value;

    public float value => useConstant ? constantValue : variable!.value;

    public static implicit operator float(FloatReference reference) => reference.value;
}
