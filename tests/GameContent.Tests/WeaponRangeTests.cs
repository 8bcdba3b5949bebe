using System.Numerics;
using Core.Showcase;
using Core.Showcase.Range;
using Core.Showcase.Scenes;
using Gildmere.Engine.Input;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.GameContent.Tests;

// The weapon range played headless at 50 frames a second: the pointer aims through the scene's camera, the
// physics and the weapons run as in the game.
public sealed class WeaponRangeTests : IDisposable
{
    private const double Frame = 0.02;

    private readonly ShowcaseHost _run = new();
    private readonly ShowcaseDirector _director;
    private readonly WeaponRangeScene _range = new();

    public WeaponRangeTests()
    {
        _director = ShowcaseDirector.Open([_range, new SimpleScene()]);
        // Long enough that the weapons' timers have passed their fire rate: the first shot comes with the press.
        Step(10);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_held_button_over_a_plate_fires_both_weapons_and_the_tally_counts_the_projectiles_and_their_hits()
    {
        var plate = SceneObject.Find(WeaponRangeScene.PlateNames[1])!;
        var swing = plate.GetComponent<SwingingTarget>()!;
        var hung = plate.Transform.Position;
        AimAt(plate.Transform.Position);
        Step(1);

        Hold(true);
        var farthest = 0f;
        var lowestAngle = 0f;
        var particles = 0;
        for (var frame = 0; frame < 100; frame++)
        {
            Step(1);
            farthest = MathF.Max(farthest, plate.Transform.Position.Z - hung.Z);
            lowestAngle = MathF.Min(lowestAngle, swing.Angle);
            particles = Math.Max(particles, _range.ParticleWeapon!.ParticleSystems!.Sum(s => s!.ParticleCount));
        }
        Hold(false);

        var tally = _range.Tally!;
        // One shot every 8th frame of 0.02 s at the fire rate of 0.15 s, the first in the frame the button went down.
        Assert.Equal(13, tally.Shots);
        Assert.InRange(tally.TargetHits, 4, tally.Shots);
        Assert.InRange(tally.Impacts, tally.TargetHits, tally.Shots);
        Assert.Equal(tally.Text, SceneObject.Find(WeaponRangeScene.TallyName)!.GetComponent<TextLabel>()!.Text);
        Assert.Equal($"Projectiles fired {tally.Shots}   Impacts {tally.Impacts}   Target hits {tally.TargetHits}", tally.Text);
        // Hit from the front, the plate swings back, away from the weapons.
        Assert.True(lowestAngle < -5 && farthest > 0.2f, $"the plate swung to {lowestAngle:0.#}° and {farthest:0.##} back");
        Assert.True(particles >= 6, $"{particles} particles of the particle weapon in flight");

        // Every projectile has hit something or run out; the swing dies down to where the plate hung.
        Step(400);
        Assert.Empty(TopLevel("Projectile"));
        Assert.Equal(0, swing.Angle);
        Assert.True(Vector3.Distance(hung, plate.Transform.Position) < 1e-3f, $"the plate hangs at {plate.Transform.Position}, not {hung}");
    }

    [Fact]
    public void Each_weapon_has_a_key_that_switches_it_and_a_switched_off_weapon_does_not_fire()
    {
        AimAt(SceneObject.Find(WeaponRangeScene.PlateNames[0])!.Transform.Position);
        Step(1);

        _run.Host.PressKey(WeaponRangeScene.ProjectileWeaponKey);
        Hold(true);
        Step(40);

        Assert.False(_range.ProjectileWeapon!.Enabled);
        Assert.Equal("Effects: [Q] Projectile weapon off   [W] Particle weapon on", _director.Hints.Effects.Text);
        Assert.Equal(0, _range.Tally!.Shots);
        Assert.True(Particles() > 0);

        Hold(false);
        _run.Host.PressKey(WeaponRangeScene.ParticleWeaponKey);
        _run.Host.PressKey(WeaponRangeScene.ProjectileWeaponKey);
        Step(100);
        Assert.Equal(0, Particles());
        Hold(true);
        Step(40);

        Assert.Equal("Effects: [Q] Projectile weapon on   [W] Particle weapon off", _director.Hints.Effects.Text);
        Assert.Equal(0, Particles());
        Assert.True(_range.Tally.Shots > 0);
    }

    [Fact]
    public void A_crate_hit_is_knocked_along_the_shot_slides_to_a_stop_and_goes_back_to_its_stand()
    {
        var crate = SceneObject.Find(WeaponRangeScene.CrateNames[1])!;
        var body = crate.GetComponent<RigidBody>()!;
        var stand = crate.Transform.Position;
        AimAt(stand);
        Step(1);

        // One shot: the button goes down and up before the next is due.
        Hold(true);
        Step(2);
        Hold(false);
        var highest = 0f;
        var frames = 0;
        while (_range.Tally!.TargetHits == 0 && frames++ < 100)
        {
            Step(1);
        }
        for (var frame = 0; frame < 150; frame++)
        {
            Step(1);
            highest = MathF.Max(highest, crate.Transform.Position.Y - stand.Y);
        }

        Assert.Equal((1, 1), (_range.Tally.Shots, _range.Tally.TargetHits));
        var moved = crate.Transform.Position - stand;
        // Shot from the front left, at the middle of the range: knocked back and to the right, up, and down again.
        Assert.True(moved.Z > 0.5f && moved.X > 0, $"the crate moved by {moved}");
        Assert.True(highest > 0.1f, $"the crate rose {highest:0.##}");
        Assert.True(MathF.Abs(moved.Y) < 0.02f, $"the crate lies at height {crate.Transform.Position.Y}");
        Assert.True(body.Velocity.Length() < 0.1f, $"the crate still moves at {body.Velocity}");

        Step(200);
        Assert.True(Vector3.Distance(stand, crate.Transform.Position) < 1e-3f, $"the crate is at {crate.Transform.Position}, not on its stand at {stand}");
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    private void AimAt(Vector3 world)
    {
        var screen = _range.Camera!.WorldToScreenPoint(world);
        _run.Host.Context.Input.SetPointer(new Vector2(screen.X, screen.Y));
    }

    private void Hold(bool held) => _run.Host.Context.Input.SetPrimaryHeld(held);

    private void Step(int frames) => _run.Host.Step(frames, Frame);

    private int Particles() => _range.ParticleWeapon!.ParticleSystems!.Sum(s => s!.ParticleCount);

    private List<SceneObject> TopLevel(string name) =>
        [.. _run.Host.Context.World.Objects.Where(o => o.Name == name && o.Transform.Parent == null)];
}
