using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>Builds one loading-screen template by its id.</summary>
internal static class LoadingScreenBuilder
{
    public static GameObject Build(string id)
    {
        var go = new GameObject(id);
        var screen = go.AddComponent<LoadingScreen>();
        screen.content = ContentFor(id);
        return go;
    }

    public static LoadingScreen.Content ContentFor(string id) => id switch
    {
        "hero_zudi_loadingscreen" => LoadingScreen.Content.Hero_Zudi,
        "hero_zured_loadingscreen" => LoadingScreen.Content.Hero_Zured,
        "hero_mike_loadingscreen" => LoadingScreen.Content.Hero_Mike,
        "villain_adam_ite_loadingscreen" => LoadingScreen.Content.Villain_Adam_Ite,
        "villain_don_aldo_loadingscreen" => LoadingScreen.Content.Villain_Don_Aldo,
        "villain_claire_queen_loadingscreen" => LoadingScreen.Content.Villain_Claire_Queen,
        "villain_ray_fartmer_loadingscreen" => LoadingScreen.Content.Villain_Ray_Fartmer,
        "villain_bad_bob_loadingscreen" or "villain_bad_bob_2_loadingscreen" => LoadingScreen.Content.Villain_Bad_Bob,
        "villain_chef_loadingscreen" => LoadingScreen.Content.Villain_Chef,
        "villain_hayley_pnosis_loadingscreen" => LoadingScreen.Content.Villain_Hayley_Pnosis,
        _ => LoadingScreen.Content.Static,
    };
}
