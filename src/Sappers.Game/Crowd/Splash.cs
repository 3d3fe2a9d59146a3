using Sappers.Engine;

/// <summary>A unit's death effect: it leaves the unit, plays where it stands and removes itself once played out.</summary>
static class Splash
{
    public static void Release(SceneObject splash)
    {
        splash.SetActive(true);
        splash.Node.SetParent(null);
        var particles = splash.GetComponent<ParticleSystem>();
        SceneObject.Destroy(splash, particles?.lifetime ?? 0f);
    }
}
