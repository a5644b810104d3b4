// TODO: the packer turns a content folder into bundles, the file list and script packages.
return 1;
