// TODO: generate the sample's models, clips, textures and sounds.
return 1;
