/*
 * Checks the particle content from three sides: a built round, hand-written JSON and a lookup by
 * name. The round test builds a RoundRig and inspects the emitters found in its scene. The load
 * test hands broken text straight to ContentLoader.Parse, with the file name passed alongside it.
 * The lookup test takes the library from EffectFactory.LoadParticles and asks for a name it must
 * not hold.
 */
using Ringout.Engine.Content;
using Ringout.Engine.Effects;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Combat;

namespace Ringout.Game.Tests.Content;

/// <summary>The particle set-ups and looks the game ships, as the arena and the combatants use them.</summary>
public class ParticleContentTests
{
    [Fact]
    public void EveryEmitterOfARound_IsSetUpFromContent_AndEveryNamedLookIsDeclared()
    {
        using var rig = new RoundRig(cpus: 1);

        // Emitters on switched-off objects count too; without the flag an effect waiting inactive
        // would escape the look check.
        var emitters = rig.Scene.FindObjectsOfType<ParticleEmitter>(includeInactive: true);

        Assert.NotEmpty(emitters);
        // Blood is drawn by its mesh kind and the ring emitter only hands out positions; every
        // other effect the game builds asks for a look by name, which must be declared.
        string[] drawnByMeshKind = ["Blood", "RingEmitter"];
        var lookless = emitters.Where(e => e.Look == null && !drawnByMeshKind.Contains(e.GameObject.Name))
            .Select(e => e.GameObject.Name).Distinct().ToArray();
        Assert.Empty(lookless);
        var splash = emitters.First(e => e.GameObject.Name == "SplashPlayer");
        Assert.Equal(52, splash.MaxParticles);
        Assert.Equal(ParticleStopAction.Disable, splash.StopAction);
        Assert.Single(splash.Bursts);
    }

    /// <summary>
    /// Each row breaks one rule: a bare number where a list is expected, a look missing from Looks,
    /// three values in a range, and an empty colour list.
    /// </summary>
    [Theory]
    [InlineData("""{ "Looks": {}, "Emitters": { "Puff": { "MaxParticles": 4, "StartLifetime": 1, "StartSpeed": [1], "StartSize": [1], "StartColor": [[1, 1, 1]] } } }""", "Emitters.Puff")]
    [InlineData("""{ "Looks": {}, "Emitters": { "Puff": { "MaxParticles": 4, "StartLifetime": [1], "StartSpeed": [1], "StartSize": [1], "StartColor": [[1, 1, 1]], "Look": "fog" } } }""", "Emitters.Puff.Look")]
    [InlineData("""{ "Looks": {}, "Emitters": { "Puff": { "MaxParticles": 4, "StartLifetime": [1, 2, 3], "StartSpeed": [1], "StartSize": [1], "StartColor": [[1, 1, 1]] } } }""", "StartLifetime")]
    [InlineData("""{ "Looks": {}, "Emitters": { "Puff": { "MaxParticles": 4, "StartLifetime": [1], "StartSpeed": [1], "StartSize": [1], "StartColor": [] } } }""", "StartColor")]
    public void ABrokenParticleFile_IsRefusedAtLoad_NamingTheField(string json, string field)
    {
        // ThrowsAny accepts any exception type, so what these rows pin down is that the message
        // names the field.
        var e = Assert.ThrowsAny<Exception>(() => ContentLoader.Parse<ParticleLibrary>(json, "effects/particles.json"));
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingSetUp_IsAContentFaultNamingIt()
    {
        var library = EffectFactory.LoadParticles();

        var e = Assert.Throws<ContentException>(() => library.Emitter("Fireworks"));

        Assert.Contains("Emitters.Fireworks", e.Message, StringComparison.Ordinal);
    }
}
