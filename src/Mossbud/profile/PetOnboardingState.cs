/*
 * Gives each onboarding step an explicit number, rising from Start to Done, so a later step
 * compares greater than an earlier one.
 */
namespace Mossbud.Profile;

/// <summary>The onboarding states stored in the profile.</summary>
public enum PetOnboardingState
{
    Start = 100,
    IntroStart = 110,
    IntroWaitKnock = 120,
    IntroWaitBox = 130,
    IntroSlimeAppear = 140,
    TouchForEyes = 200,
    TouchForMouth = 300,
    FirstPlay = 1000,
    FirstFeed = 1200,
    FirstWash = 1400,
    FirstSleep = 1600,
    FirstDress = 1800,
    Done = 9999,
}
