/*
 * Checks how the monster borrows the pet's slime and gives it back, and when its mouth opens. Each
 * test starts the main scene through PetFixture, finds the MonsterSlime component on the shared
 * Slimer and calls Init, which must come before the parts, panel or mouth are read. OnClose then
 * undoes the loan.
 */
using System.Numerics;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Pet;

public class MonsterSlimeTests
{
    [Fact]
    public void The_monster_takes_the_slime_with_its_eyes_and_mouth_on_their_vertices_and_leaving_restores_the_pet()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var s = Slimer.Instance!;
        var monster = s.GetComponent<MonsterSlime>()!;
        monster.Init();
        Assert.Equal(MonsterSlime.MonsterSlimeName, s.slimeName);
        Assert.True(monster.MainPanel!.ActiveSelf);
        var parts = s.CurChildren;
        // The arrays are compared by position, so the parts must keep this order: the mouth is
        // third, as the check on parts[2] needs.
        Assert.Equal(new[] { s.vi(24, 13), s.vi(16, 13), s.vi(20, 10) }, parts.Select(p => p.v));
        Assert.Equal(new[] { -0.7f, -0.8f, -0.52f }, parts.Select(p => p.zdelta));
        Assert.Equal(new[] { 0f, 180f, 0f }, parts.Select(p => p.baseZRotation));
        Assert.Same(monster.Mouth, parts[2].go);
        Assert.False(MossbudManager.Instance!.PetFaceChildren!.ActiveSelf);
        // The pet's dirt and poop and the snail that comes for them are not drawn over the monster.
        var dirt = DirtManager.Instance!.PetDirtChildren!;
        var snail = FlyManager.Instance!.Snail!.gameObject;
        // The same request is repeated after OnClose and must work there, so a setter that ignored
        // it for good would fail.
        DirtManager.Instance.ShowDirt = true;
        Assert.False(dirt.ActiveSelf);
        FlyManager.Instance.SetState(FlyManager.State.WALK_IN);
        Assert.False(snail.ActiveSelf);

        monster.OnClose();
        h.Step();
        Assert.False(monster.MainPanel.ActiveSelf);
        Assert.Equal(MossbudManager.CurrentProto, s.slimeName);
        Assert.True(MossbudManager.Instance.PetFaceChildren!.ActiveSelf);
        Assert.False(SlimeLoan.IsLent);
        DirtManager.Instance.ShowDirt = true;
        Assert.True(dirt.ActiveSelf);
        FlyManager.Instance.SetState(FlyManager.State.WALK_IN);
        Assert.True(snail.ActiveSelf);
    }

    [Fact]
    public void A_finger_held_still_keeps_the_yawn_away_and_five_seconds_after_it_lifts_the_mouth_opens()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var monster = Slimer.Instance!.GetComponent<MonsterSlime>()!;
        monster.Init();
        var at = Camera.Main!.WorldToScreenPoint(new Vector3(0f, 0f, 0f));
        h.Press(at.X, at.Y);
        // Eight seconds is longer than the five-second wait, so a timer that ran on under the
        // finger would have opened the mouth.
        h.StepSeconds(8f);
        Assert.Equal(0, monster.OpenCount);
        h.Release();
        // 4.8 s and then 0.4 s put the opening between 4.8 and 5.2 s after the release.
        h.StepSeconds(4.8f);
        Assert.Equal(0, monster.OpenCount);
        h.StepSeconds(0.4f);
        Assert.Equal(1, monster.OpenCount);
        Assert.Equal("Open", monster.Mouth!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().name);

        // A quick tap opens it with the ouch.
        h.StepSeconds(2f);
        // About 2.2 s have passed since the yawn, short of another five, so the second opening
        // must come from the tap.
        h.Press(at.X, at.Y);
        h.Step(2);
        h.Release();
        h.Step();
        Assert.Equal(2, monster.OpenCount);
    }
}
